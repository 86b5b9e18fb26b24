using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Routines;
using Tallowick.Assets;

namespace Tallowick.Scoring;

/// <summary>
/// A named integer counter shared between components: the level, the best level, the per-level score,
/// the coins. Values are clamped to plus or minus <see cref="maxValue"/>, every change through the scoring
/// operations raises <see cref="OnScoreChanged"/>, and with <see cref="saveOnChange"/> the value is written
/// through to the stored-settings entry "Score" + ID.
/// </summary>
public class Score : StateKey, IPoints, ISaveData
{
    public const string PREFS_PREFIX = "Score";

    /// <summary>The score takes part in cloud save.</summary>
    public bool hasSaveData;

    /// <summary>Write the value to the stored settings after every change.</summary>
    public bool saveOnChange = true;

    /// <summary>The expected default value.</summary>
    public int defaultValue;

    /// <summary>The max value for the score.</summary>
    public int maxValue = int.MaxValue;

    /// <summary>The least value for the score; by default −<see cref="maxValue"/>. Counters that cannot go negative set 0.</summary>
    public int minValue = int.MinValue;

    private string? cachedPrefsKey;
    private int value;

    /// <summary>Raised after every change made through the scoring operations.</summary>
    public event Action? OnScoreChanged;

    /// <summary>The current value; writing it directly neither clamps, announces nor saves.</summary>
    public virtual int Value
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>The stored value, or <see cref="defaultValue"/> when none is stored.</summary>
    public int SavedValue => PersistentData.GetInt(PrefsKey, defaultValue);

    /// <summary>The stored-settings entry: "Score" followed by the decimal ID.</summary>
    public string PrefsKey => cachedPrefsKey ??= PREFS_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    public virtual bool HasSaveData => hasSaveData;

    public virtual void AddPoints(int points)
    {
        Value = ClampToLimit((long)Value + points);
        ScoreChanged();
    }

    public virtual void SetPoints(int points)
    {
        Value = ClampToLimit(points);
        ScoreChanged();
    }

    public virtual void Reset() => SetPoints(defaultValue);

    /// <summary>Adds the points after <paramref name="seconds"/> of game time, on a routine that outlives the caller.</summary>
    public void AddPointsAfterSeconds(int points, float seconds)
    {
        var host = ApplicationManager.Instance;
        if (host is null)
        {
            Log.Warning(AssetName + " cannot add points later: no application manager is running.");
            return;
        }

        host.StartRoutine(AddPointsLater(points, seconds));
    }

    /// <summary>Announces a change, then writes it through when <see cref="saveOnChange"/> is set.</summary>
    public virtual void ScoreChanged()
    {
        RaiseScoreChanged();
        if (saveOnChange)
        {
            Save();
        }
    }

    public override void Save() => PersistentData.SetInt(PrefsKey, Value);

    /// <summary>Takes the stored value; one outside the score's range (a hand-edited file) is clamped into it with a warning.</summary>
    public override void Load()
    {
        var stored = SavedValue;
        var clamped = ClampToLimit(stored);
        if (clamped != stored)
        {
            Log.Warning($"Stored setting '{PrefsKey}' holds {stored}, outside the range of {AssetName} ({LowerLimit} to {maxValue}); {clamped} is used.");
        }

        RestoreValue(clamped);
    }

    public override void Initialize()
    {
        // Forget the entry name first: initialising loads the value from it.
        cachedPrefsKey = null;
        base.Initialize();
    }

    /// <summary>A score that does not load its state starts from its default (and saves it when it saves on change).</summary>
    public override void OnAssetLoaded()
    {
        if (!autoLoad)
        {
            RestoreValue(defaultValue);
        }
    }

    public override bool ApplyPatch()
    {
        if (!base.ApplyPatch())
        {
            return false;
        }

        if (GetKey<Score>(id) is { } target && !ReferenceEquals(target, this))
        {
            target.saveOnChange = saveOnChange;
            target.defaultValue = defaultValue;
            target.maxValue = maxValue;
            target.minValue = minValue;
        }

        return true;
    }

    /// <summary>Exports the stored value (not the value in memory), or the default when none is stored.</summary>
    public virtual void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map) =>
        map[PrefsKey] = new SaveDataKeyValuePair(Name, SavedValue);

    public virtual void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map) => RestoreValue(ReadSavedValue(map));

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        hasSaveData = reader.GetBool("hasSaveData", hasSaveData);
        saveOnChange = reader.GetBool("saveOnChange", saveOnChange);
        defaultValue = reader.GetInt("defaultValue", defaultValue);
        maxValue = reader.GetInt("maxValue", maxValue);
        minValue = reader.GetInt("minValue", minValue);
        if (maxValue < 0)
        {
            throw reader.Fail("\"maxValue\" must not be negative.");
        }

        if (minValue > maxValue)
        {
            throw reader.Fail("\"minValue\" must not be above \"maxValue\".");
        }
    }

    /// <summary>Takes a value read from the store or a save document, as <see cref="SetPoints"/> does.</summary>
    protected virtual void RestoreValue(int restored) => SetPoints(restored);

    protected void RaiseScoreChanged() => OnScoreChanged?.Invoke();

    /// <summary>The lowest value the score takes: −<see cref="maxValue"/>, or <see cref="minValue"/> when that is higher.</summary>
    protected long LowerLimit => Math.Max(minValue, -Math.Abs((long)maxValue));

    /// <summary>Clamps to <see cref="LowerLimit"/> and <see cref="maxValue"/>; sums arrive as 64-bit so they cannot wrap first.</summary>
    protected int ClampToLimit(long points)
    {
        var upper = Math.Abs((long)maxValue);
        return (int)Math.Clamp(points, Math.Min(LowerLimit, upper), upper);
    }

    /// <summary>The score's value in a save document, or the default when the document lacks it or holds no whole number.</summary>
    protected int ReadSavedValue(IDictionary<string, SaveDataKeyValuePair> map)
    {
        if (!map.TryGetValue(PrefsKey, out var pair))
        {
            return defaultValue;
        }

        if (pair.TryGetInt32(out var saved))
        {
            return saved;
        }

        Log.Warning($"Save data for '{PrefsKey}' is not a whole number; {AssetName} takes its default value.");
        return defaultValue;
    }

    private IEnumerator AddPointsLater(int points, float seconds)
    {
        yield return Wait.Seconds(seconds);
        AddPoints(points);
    }
}
