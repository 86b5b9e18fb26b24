/*
 * Parses the leaderboard configuration once, in the constructor, and checks it there, so a bad
 * board or prize tier throws and no instance exists. The other members only read the resulting
 * list. TierFor is static and works on whichever board it is given, relying on the constructor's
 * check that criteria are present.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// The leaderboards the service keeps, read from Content/leaderboards.json: which statistic feeds which board
/// and what each board's seasons award.
/// </summary>
public sealed class LeaderboardCatalogue
{
    private const string FILE = "Content/leaderboards.json";

    public LeaderboardCatalogue()
        : this(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, FILE)))
    {
    }

    public LeaderboardCatalogue(string json)
    {
        // The JSON literal null deserializes to null and ends here; malformed text throws
        // JsonException instead.
        var file = JsonSerializer.Deserialize<CatalogueFile>(json, RecordJson.Settings)
            ?? throw new InvalidDataException(FILE + " is empty.");
        Boards = file.Leaderboards;
        foreach (var board in Boards)
        {
            // An omitted max_entries passes, because the definition defaults it to 100; an
            // explicit 0 is rejected.
            if (board.Slug.Length == 0 || board.StatsName.Length == 0 || board.MaxEntries <= 0)
            {
                throw new InvalidDataException($"{FILE}: every leaderboard needs a slug, a statistic and a positive row count.");
            }

            foreach (var prize in board.Prizes)
            {
                // The count pattern rejects a null or empty list before Items[0] is indexed. Only
                // the first item's id is checked.
                if (prize.Criteria is null || prize.Items is not { Count: > 0 } || prize.Items[0].ObjectId is not { Length: > 0 })
                {
                    throw new InvalidDataException($"{FILE}: every prize tier of {board.Slug} needs criteria and an item.");
                }
            }
        }
    }

    public IReadOnlyList<LeaderboardDefinition> Boards { get; }

    /// <summary>
    /// The comparison is ordinal, so case matters.
    /// </summary>
    public bool IsStatistic(string name)
    {
        foreach (var board in Boards)
        {
            if (board.StatsName == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first tier that a row of rank <paramref name="rank"/> and value <paramref name="value"/> wins, or null.</summary>
    public static PrizeConfig? TierFor(LeaderboardDefinition board, long rank, long value)
    {
        // List order decides between overlapping tiers: with Rank 1 before RankLessEqual 10, rank
        // 1 takes the first and rank 5 the second; reversed, rank 1 would take the wider tier.
        foreach (var prize in board.Prizes)
        {
            var criteria = prize.Criteria!;
            // A range needs exactly two integers, both ends included; any other length, like an
            // unlisted rule, wins nothing.
            var wins = criteria.Rule switch
            {
                Rule.Rank => rank == criteria.Value.Integer,
                Rule.RankBetweenInclusive => criteria.Value.IntegerArray is [var first, var last] && rank >= first && rank <= last,
                Rule.RankLessEqual => rank <= criteria.Value.Integer,
                Rule.ScoreBetterEqual => value >= criteria.Value.Integer,
                _ => false,
            };
            if (wins)
            {
                return prize;
            }
        }

        return null;
    }

    private sealed class CatalogueFile
    {
        [JsonPropertyName("leaderboards")]
        public List<LeaderboardDefinition> Leaderboards { get; init; } = [];
    }
}
