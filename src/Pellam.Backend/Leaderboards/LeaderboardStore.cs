using System.Collections.Concurrent;
using System.Text.Json;
using Dapper;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// Each player's best per leaderboard and season, and the ranked rows. Rows are ranked by value, then by the
/// earliest time the value was reached; equal values share a rank (1, 1, 3). The top rows of a season are
/// computed at most once per cache interval per instance; a player's own row is always read fresh.
/// </summary>
public sealed class LeaderboardStore(Database database, IOptions<BackendOptions> options, TimeProvider clock)
{
    // One statement: the row is written only while the season is open, and the best after the post comes
    // back. A lower or equal value keeps the stored value and its time.
    private const string POST = """
        INSERT INTO best_stats (leaderboard_slug, season_number, user_id, stats_value, scored_at)
        SELECT @slug, @seasonNumber, @userId, @value, @scoredAt
        WHERE EXISTS (SELECT 1 FROM seasons WHERE leaderboard_slug = @slug AND season_number = @seasonNumber AND finalised = 0)
        ON CONFLICT (leaderboard_slug, season_number, user_id)
        DO UPDATE SET
            scored_at = CASE WHEN excluded.stats_value > best_stats.stats_value THEN excluded.scored_at ELSE best_stats.scored_at END,
            stats_value = CASE WHEN excluded.stats_value > best_stats.stats_value THEN excluded.stats_value ELSE best_stats.stats_value END
        RETURNING stats_value, scored_at
        """;

    private readonly ConcurrentDictionary<(string Slug, long Season), TopRows> cache = new();
    private readonly ConcurrentDictionary<(string Slug, long Season), Task<TopRows>> reading = new();
    private readonly BestReader bests = new(database);

    /// <summary>
    /// Keeps <paramref name="value"/> as the player's best unless the best is already as high, and only while the
    /// season is open; the player's best afterwards, or null when the season has closed meanwhile.
    /// </summary>
    public Task<(RankedRow Best, bool Improved)?> PostAsync(string slug, long seasonNumber, string userId, long value, long scoredAt) =>
        database.WriteAsync<(RankedRow, bool)?>(async connection =>
        {
            var command = KeptCommands.For(connection, POST, out var kept);
            try
            {
                KeptCommands.Set(command, "slug", slug);
                KeptCommands.Set(command, "seasonNumber", seasonNumber);
                KeptCommands.Set(command, "userId", userId);
                KeptCommands.Set(command, "value", value);
                KeptCommands.Set(command, "scoredAt", scoredAt);
                long bestValue, bestAt;
                await using (var reader = await command.ExecuteReaderAsync())
                {
                    if (!await reader.ReadAsync())
                    {
                        return null;
                    }

                    bestValue = reader.GetInt64(0);
                    bestAt = reader.GetInt64(1);
                }

                var improved = bestValue == value && bestAt == scoredAt;
                return (new RankedRow { UserId = userId, StatsValue = bestValue, ScoredAt = bestAt }, improved);
            }
            finally
            {
                if (!kept)
                {
                    await command.DisposeAsync();
                }
            }
        });

    /// <summary>The player's best in a season, or null when the player posted nothing in it.</summary>
    public Task<RankedRow?> BestAsync(string slug, long seasonNumber, string userId) => bests.ReadAsync(slug, seasonNumber, userId);

    /// <summary>
    /// The player's row with its rank, or null when the player posted nothing in the season. The value is read
    /// fresh; the rank counts the others as they stood when the season's top rows were read (as the top rows
    /// themselves do), so no request counts the whole season.
    /// </summary>
    public async Task<RankedRow?> OwnRowAsync(string slug, long seasonNumber, string userId)
    {
        var own = await BestAsync(slug, seasonNumber, userId);
        if (own is null)
        {
            return null;
        }

        if (cache.GetValueOrDefault((slug, seasonNumber)) is { } top)
        {
            // A copy: callers of one batch may share the row read for them.
            return new RankedRow
            {
                UserId = own.UserId,
                StatsValue = own.StatsValue,
                ScoredAt = own.ScoredAt,
                Nickname = own.Nickname,
                Rank = top.Ranks.RankOf(own.StatsValue),
            };
        }

        return await database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<RankedRow?>(
            """
            SELECT b.user_id, b.stats_value, b.scored_at, p.nickname,
                1 + (SELECT COUNT(*) FROM best_stats o
                     WHERE o.leaderboard_slug = b.leaderboard_slug AND o.season_number = b.season_number AND o.stats_value > b.stats_value) AS rank
            FROM best_stats b LEFT JOIN profiles p ON p.user_id = b.user_id
            WHERE b.leaderboard_slug = @slug AND b.season_number = @seasonNumber AND b.user_id = @userId
            """,
            new { slug, seasonNumber, userId }));
    }

    /// <summary>
    /// The best <paramref name="limit"/> rows of a season and when they were read. Once the cache interval is
    /// over, one request reads them anew while the others are answered with the rows read last.
    /// </summary>
    public async Task<TopRows> TopAsync(string slug, long seasonNumber, int limit)
    {
        var now = clock.GetUtcNow();
        var key = (slug, seasonNumber);
        var cached = cache.GetValueOrDefault(key);
        if (cached is not null && cached.ValidUntil > now)
        {
            return cached;
        }

        var read = reading.GetOrAdd(key, _ => ReadTopAsync(key, limit));
        if (cached is not null && !read.IsCompleted)
        {
            return cached;
        }

        return await read;
    }

    private async Task<TopRows> ReadTopAsync((string Slug, long Season) key, int limit)
    {
        try
        {
            // Off the caller's stack: the read must not finish inside GetOrAdd.
            await Task.Yield();
            var rows = (await database.ReadAsync(connection => connection.QueryAsync<RankedRow>(
                """
                SELECT b.user_id, b.stats_value, b.scored_at, p.nickname
                FROM best_stats b LEFT JOIN profiles p ON p.user_id = b.user_id
                WHERE b.leaderboard_slug = @slug AND b.season_number = @seasonNumber
                ORDER BY b.stats_value DESC, b.scored_at, b.user_id
                LIMIT @limit
                """,
                new { slug = key.Slug, seasonNumber = key.Season, limit }))).AsList();

            // The top rows start at position 1, so a row's rank is the position of the first row of its value.
            for (var i = 0; i < rows.Count; i++)
            {
                rows[i].Rank = i > 0 && rows[i].StatsValue == rows[i - 1].StatsValue ? rows[i - 1].Rank : i + 1;
            }

            var entries = new List<LeaderboardEntry>(rows.Count);
            foreach (var row in rows)
            {
                entries.Add(row.ToEntry());
            }

            var counts = (await database.ReadAsync(connection => connection.QueryAsync<(long, long)>(
                """
                SELECT stats_value, COUNT(*) FROM best_stats
                WHERE leaderboard_slug = @slug AND season_number = @seasonNumber
                GROUP BY stats_value ORDER BY stats_value DESC
                """,
                new { slug = key.Slug, seasonNumber = key.Season }))).AsList();
            var json = JsonSerializer.SerializeToUtf8Bytes(entries, RecordJson.Settings);
            var now = clock.GetUtcNow();
            var top = new TopRows(rows, json, now, now.AddMilliseconds(options.Value.LeaderboardCacheMilliseconds)) { Ranks = SeasonRanks.From(counts) };
            cache[key] = top;
            return top;
        }
        finally
        {
            reading.TryRemove(key, out _);
        }
    }
}
