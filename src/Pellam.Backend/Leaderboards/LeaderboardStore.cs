using System.Collections.Concurrent;
using Dapper;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// Each player's best per leaderboard and season, and the ranked rows. Rows are ranked by value, then by the
/// earliest time the value was reached; equal values share a rank (1, 1, 3). The top rows of a season are
/// computed at most once per cache interval per instance; a player's own row is always read fresh.
/// </summary>
public sealed class LeaderboardStore(Database database, IOptions<BackendOptions> options, TimeProvider clock)
{
    private readonly ConcurrentDictionary<(string Slug, long Season), TopRows> cache = new();

    /// <summary>Keeps <paramref name="value"/> as the player's best unless the best is already as high; true when it improved.</summary>
    public Task<bool> PostAsync(string slug, long seasonNumber, string userId, long value, long scoredAt) =>
        database.WriteAsync(async connection => await connection.ExecuteAsync(
            """
            INSERT INTO best_stats (leaderboard_slug, season_number, user_id, stats_value, scored_at)
            VALUES (@slug, @seasonNumber, @userId, @value, @scoredAt)
            ON CONFLICT (leaderboard_slug, season_number, user_id)
            DO UPDATE SET stats_value = excluded.stats_value, scored_at = excluded.scored_at
            WHERE excluded.stats_value > best_stats.stats_value
            """,
            new { slug, seasonNumber, userId, value, scoredAt }) == 1);

    /// <summary>The player's best in a season, or null when the player posted nothing in it.</summary>
    public Task<RankedRow?> BestAsync(string slug, long seasonNumber, string userId) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<RankedRow?>(
            """
            SELECT b.user_id, b.stats_value, b.scored_at, p.nickname
            FROM best_stats b LEFT JOIN profiles p ON p.user_id = b.user_id
            WHERE b.leaderboard_slug = @slug AND b.season_number = @seasonNumber AND b.user_id = @userId
            """,
            new { slug, seasonNumber, userId }));

    /// <summary>The player's row with its rank, or null when the player posted nothing in the season.</summary>
    public async Task<RankedRow?> OwnRowAsync(string slug, long seasonNumber, string userId)
    {
        var row = await BestAsync(slug, seasonNumber, userId);
        if (row is null)
        {
            return null;
        }

        var better = await database.ReadAsync(connection => connection.QuerySingleAsync<long>(
            "SELECT COUNT(*) FROM best_stats WHERE leaderboard_slug = @slug AND season_number = @seasonNumber AND stats_value > @value",
            new { slug, seasonNumber, value = row.StatsValue }));
        row.Rank = better + 1;
        return row;
    }

    /// <summary>The best <paramref name="limit"/> rows of a season and when they were read.</summary>
    public async Task<TopRows> TopAsync(string slug, long seasonNumber, int limit)
    {
        var now = clock.GetUtcNow();
        var key = (slug, seasonNumber);
        if (cache.TryGetValue(key, out var cached) && cached.ValidUntil > now)
        {
            return cached;
        }

        var rows = (await database.ReadAsync(connection => connection.QueryAsync<RankedRow>(
            """
            SELECT b.user_id, b.stats_value, b.scored_at, p.nickname
            FROM best_stats b LEFT JOIN profiles p ON p.user_id = b.user_id
            WHERE b.leaderboard_slug = @slug AND b.season_number = @seasonNumber
            ORDER BY b.stats_value DESC, b.scored_at, b.user_id
            LIMIT @limit
            """,
            new { slug, seasonNumber, limit }))).AsList();

        // The top rows start at position 1, so a row's rank is the position of the first row of its value.
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].Rank = i > 0 && rows[i].StatsValue == rows[i - 1].StatsValue ? rows[i - 1].Rank : i + 1;
        }

        var top = new TopRows(rows, now, now.AddMilliseconds(options.Value.LeaderboardCacheMilliseconds));
        cache[key] = top;
        return top;
    }
}
