namespace Pellam.Backend.Leaderboards;

/// <summary>
/// How many rows of a season stand above each value, read with the top rows, so a player's rank is a binary
/// search instead of counting the whole season at every request. Values are distinct and descending;
/// <c>Above[i]</c> is the number of rows whose value is higher than <c>Values[i]</c>.
/// </summary>
public sealed class SeasonRanks(long[] values, long[] above, long total)
{
    public static readonly SeasonRanks Empty = new([], [], 0);

    /// <summary>The standard competition rank of <paramref name="value"/>: 1 + the rows with a higher value.</summary>
    public long RankOf(long value)
    {
        // The first index whose value is not above the asked one.
        int low = 0, high = values.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (values[middle] > value)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return 1 + (low < values.Length ? above[low] : total);
    }

    /// <summary>Builds the table from (value, rows) pairs in descending value order.</summary>
    public static SeasonRanks From(IReadOnlyList<(long Value, long Rows)> counts)
    {
        var values = new long[counts.Count];
        var above = new long[counts.Count];
        long seen = 0;
        for (var i = 0; i < counts.Count; i++)
        {
            values[i] = counts[i].Value;
            above[i] = seen;
            seen += counts[i].Rows;
        }

        return new SeasonRanks(values, above, seen);
    }
}
