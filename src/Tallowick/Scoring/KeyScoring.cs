using Tallowick.Assets;

namespace Tallowick.Scoring;

/// <summary>
/// A score that keeps a separate tally per data key (points per gift type, distance per vehicle). Its
/// value is the sum of the tallies. The tallies live in memory only: loading and saving are not possible,
/// so a key scoring never loads at start-up and never writes through on change.
/// </summary>
public class KeyScoring : Score
{
    public const string LOAD_SAVE_ERROR = "Saving and loading is not possible with Key Scoring";

    private readonly Dictionary<Key, KeyTally> scores = [];

    public KeyScoring()
    {
        autoLoad = false;
    }

    /// <summary>The sum of every tally as whole points (fractional tallies truncated), clamped to the score's limit.</summary>
    public override int Value
    {
        get
        {
            long sum = 0;
            foreach (var tally in scores.Values)
            {
                sum += tally.AsWholePoints;
            }

            return ClampToLimit(sum);
        }
        set => base.Value = value;
    }

    /// <summary>The keys that have a tally.</summary>
    public IReadOnlyCollection<Key> Keys => scores.Keys;

    /// <summary>Adds whole points to the key's tally, starting it at 0 when the key has none.</summary>
    public void AddPoints(Key key, int points)
    {
        ArgumentNullException.ThrowIfNull(key);
        scores.TryGetValue(key, out var tally);
        if (tally.IsFloat)
        {
            throw MixedTypes(key, "fractional", "whole");
        }

        tally.IntValue = (int)Math.Clamp((long)tally.IntValue + points, int.MinValue, int.MaxValue);
        scores[key] = tally;
        RaiseScoreChanged();
    }

    /// <summary>Adds fractional points to the key's tally, starting it at 0 when the key has none.</summary>
    public void AddPoints(Key key, float points)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (scores.TryGetValue(key, out var tally) && !tally.IsFloat)
        {
            throw MixedTypes(key, "whole", "fractional");
        }

        tally.IsFloat = true;
        tally.FloatValue += points;
        scores[key] = tally;
        RaiseScoreChanged();
    }

    /// <summary>The key's whole-point tally; fails when the key has none or its tally is fractional.</summary>
    public int GetIntValue(Key key)
    {
        var tally = Find(key);
        return tally.IsFloat ? throw WrongAccessor(key, "fractional", nameof(GetFloatValue)) : tally.IntValue;
    }

    /// <summary>The key's fractional tally; fails when the key has none or its tally is whole points.</summary>
    public float GetFloatValue(Key key)
    {
        var tally = Find(key);
        return tally.IsFloat ? tally.FloatValue : throw WrongAccessor(key, "whole-point", nameof(GetIntValue));
    }

    /// <summary>Clears every tally.</summary>
    public override void Reset()
    {
        scores.Clear();
        RaiseScoreChanged();
    }

    /// <summary>Announces the change only: the tallies cannot be stored.</summary>
    public override void ScoreChanged() => RaiseScoreChanged();

    public override void Load() => throw new NotSupportedException(LOAD_SAVE_ERROR);

    public override void Save() => throw new NotSupportedException(LOAD_SAVE_ERROR);

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        if (autoLoad)
        {
            throw reader.Fail("a KeyScoring cannot load its tallies; \"autoLoad\" must be false.");
        }
    }

    private KeyTally Find(Key key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return scores.TryGetValue(key, out var tally)
            ? tally
            : throw new KeyNotFoundException(AssetName + " has no tally for " + key.AssetName + ".");
    }

    private InvalidOperationException MixedTypes(Key key, string held, string added) =>
        new(AssetName + " keeps " + held + " points for " + key.AssetName + "; " + added + " points cannot be added to it.");

    private InvalidOperationException WrongAccessor(Key key, string held, string accessor) =>
        new(AssetName + " keeps a " + held + " tally for " + key.AssetName + "; read it with " + accessor + ".");
}
