using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Scoring;

/// <summary>
/// Divides the range of one score into ranks, in increasing order: a score belongs to the first rank whose
/// upper limit is above it, and to the last rank once it has passed every limit.
/// </summary>
public class Ranking : DataAsset, IContentAsset, ISerializationCallbacks
{
    /// <summary>The score to read from.</summary>
    public Score? score;

    /// <summary>All of the ranks that the player can reach.</summary>
    public Rank[] ranks = [];

    public Score? Score => score;

    /// <summary>The rank of the score's current value; null without a score or ranks.</summary>
    public Rank? CurrentRank => score is null ? null : GetRank(score.Value);

    /// <summary>The last rank; null without ranks.</summary>
    public Rank? FinalRank => ranks.Length == 0 ? null : ranks[^1];

    /// <summary>The first rank whose upper limit is above <paramref name="value"/>, else the last rank; null without ranks.</summary>
    public Rank? GetRank(int value)
    {
        for (var i = 0; i < ranks.Length; i++)
        {
            if (ranks[i].upperLimit > value)
            {
                return ranks[i];
            }
        }

        return FinalRank;
    }

    /// <summary>The first score value of <paramref name="rank"/>: 0 for the first rank, else the previous rank's upper limit.</summary>
    public int GetLowerLimit(Rank rank)
    {
        ArgumentNullException.ThrowIfNull(rank);
        var index = IndexOf(rank);
        return index <= 0 ? 0 : ranks[index - 1].upperLimit;
    }

    /// <summary>Whether <paramref name="rank"/> is the last rank, past which nothing more is reached.</summary>
    public bool IsFinal(Rank rank) => ranks.Length > 0 && ReferenceEquals(ranks[^1], rank);

    public void ReadContent(AssetReader reader)
    {
        reader.GetReference<Score>("score", value => score = value);
        ranks = [.. reader.GetObjects("ranks", static rank => new Rank
        {
            name = rank.GetString("name", string.Empty),
            upperLimit = rank.RequireInt("upperLimit"),
        })];
    }

    public void OnBeforeSerialize() => RaiseLimits();

    /// <summary>Numbers the ranks and makes their limits non-decreasing, so every lookup can walk them in order.</summary>
    public void OnAfterDeserialize()
    {
        RaiseLimits();
        for (var i = 0; i < ranks.Length; i++)
        {
            ranks[i].Index = i;
        }
    }

    private void RaiseLimits()
    {
        for (var i = 1; i < ranks.Length; i++)
        {
            ranks[i].upperLimit = Math.Max(ranks[i].upperLimit, ranks[i - 1].upperLimit);
        }
    }

    private int IndexOf(Rank rank)
    {
        var index = rank.Index;
        if (index >= 0 && index < ranks.Length && ReferenceEquals(ranks[index], rank))
        {
            return index;
        }

        return Array.IndexOf(ranks, rank);
    }
}
