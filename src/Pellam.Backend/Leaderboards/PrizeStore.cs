using Dapper;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Leaderboards;

/// <summary>The prizes closed seasons awarded: those waiting for their player, and their acknowledgement.</summary>
public sealed class PrizeStore(Database database, TimeProvider clock)
{
    /// <summary>The player's prizes not yet acknowledged, oldest first.</summary>
    public async Task<List<GameProfilePrizeItem>> PendingAsync(string userId)
    {
        var rows = await database.ReadAsync(connection => connection.QueryAsync<PrizeRow>(
            """
            SELECT id, user_id, leaderboard_slug, season_number, object_id, object_name, value,
                entry_rank, stats_value, scored_at, nickname, created_at
            FROM prizes WHERE user_id = @userId AND acknowledged_at IS NULL
            ORDER BY created_at, id
            """,
            new { userId }));
        var items = new List<GameProfilePrizeItem>();
        foreach (var row in rows)
        {
            var created = DateTimeOffset.FromUnixTimeMilliseconds(row.CreatedAt);
            items.Add(new GameProfilePrizeItem
            {
                Id = row.Id,
                CreatedAt = created,
                LastUpdatedAt = created,
                LeaderboardSlug = row.LeaderboardSlug,
                ObjectId = row.ObjectId,
                ObjectName = row.ObjectName,
                SeasonNumber = row.SeasonNumber,
                Value = row.Value,
                LeaderboardEntry = new LeaderboardEntry
                {
                    Rank = row.EntryRank,
                    ScoredAt = DateTimeOffset.FromUnixTimeMilliseconds(row.ScoredAt),
                    StatsValue = row.StatsValue,
                    UserId = row.UserId,
                    UserNickname = row.Nickname,
                },
            });
        }

        return items;
    }

    /// <summary>
    /// Marks the player's own prizes among <paramref name="prizeIds"/> as acknowledged. Ids of other players'
    /// prizes, unknown ids and ids acknowledged before change nothing, and the caller cannot tell them apart.
    /// </summary>
    public async Task AcknowledgeAsync(string userId, IReadOnlyCollection<string> prizeIds)
    {
        if (prizeIds.Count == 0)
        {
            return;
        }

        // One parameter per id (the engines spell list parameters differently); the ids never enter the SQL text.
        var parameters = new DynamicParameters(new { now = clock.GetUtcNow().ToUnixTimeMilliseconds(), userId });
        var names = new List<string>();
        foreach (var id in prizeIds.Distinct())
        {
            var name = "id" + names.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            parameters.Add(name, id);
            names.Add("@" + name);
        }

        var sql = "UPDATE prizes SET acknowledged_at = @now WHERE user_id = @userId AND acknowledged_at IS NULL AND id IN ("
            + string.Join(", ", names) + ")";
        await database.WriteAsync(connection => connection.ExecuteAsync(sql, parameters));
    }

    private sealed class PrizeRow
    {
        public string Id { get; init; } = "";

        public string UserId { get; init; } = "";

        public string LeaderboardSlug { get; init; } = "";

        public long SeasonNumber { get; init; }

        public string ObjectId { get; init; } = "";

        public string? ObjectName { get; init; }

        public double Value { get; init; }

        public long EntryRank { get; init; }

        public long StatsValue { get; init; }

        public long ScoredAt { get; init; }

        public string? Nickname { get; init; }

        public long CreatedAt { get; init; }
    }
}
