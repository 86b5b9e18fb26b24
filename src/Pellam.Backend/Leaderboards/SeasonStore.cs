using System.Collections.Concurrent;
using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Options;
using Pellam.Backend.Auth;
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// The seasons of each leaderboard. The current season is found (or started) on demand; one that has run out
/// is closed by whichever request meets it first, in one transaction that marks it final, awards its prizes
/// and starts the next, so two instances never close a season twice.
/// </summary>
public sealed class SeasonStore(Database database, LeaderboardCatalogue catalogue, IOptions<BackendOptions> options, TimeProvider clock)
{
    private const string COLUMNS = "leaderboard_slug, season_number, starts_at, ends_at, finalised";

    // What this instance read last, kept for the cache interval (never past the season's end). A season
    // another instance closes early is noticed when a post into it is refused, or when the interval ends.
    private readonly ConcurrentDictionary<string, (Season Season, long ValidUntil)> current = new();
    private readonly ConcurrentDictionary<string, (Season? Season, long ValidUntil)> previous = new();

    // Boards whose cached seasons one request is reading anew; the others go on with what is cached meanwhile,
    // so the end of an interval sends one query to the database instead of one per request in flight.
    private readonly ConcurrentDictionary<string, bool> refreshingCurrent = new();
    private readonly ConcurrentDictionary<string, bool> refreshingPrevious = new();

    /// <summary>The open season of <paramref name="board"/> now.</summary>
    public async Task<Season> CurrentAsync(LeaderboardDefinition board)
    {
        var now = clock.GetUtcNow();
        var nowMs = now.ToUnixTimeMilliseconds();
        if (current.TryGetValue(board.Slug, out var cached))
        {
            if (cached.ValidUntil > nowMs)
            {
                return cached.Season;
            }

            // A season that has not ended is still the current one while another request reads it anew;
            // one that has ended is never served again.
            if (cached.Season.EndsAt > nowMs && !refreshingCurrent.TryAdd(board.Slug, true))
            {
                return cached.Season;
            }
        }

        try
        {
            var season = await ReadCurrentAsync(board, now);
            current[board.Slug] = (season, Math.Min(season.EndsAt, nowMs + options.Value.LeaderboardCacheMilliseconds));
            return season;
        }
        finally
        {
            refreshingCurrent.TryRemove(board.Slug, out _);
        }
    }

    /// <summary>Forgets what this instance knows of the seasons of <paramref name="board"/>.</summary>
    public void Forget(LeaderboardDefinition board)
    {
        current.TryRemove(board.Slug, out _);
        previous.TryRemove(board.Slug, out _);
    }

    private async Task<Season> ReadCurrentAsync(LeaderboardDefinition board, DateTimeOffset now)
    {
        var open = await database.ReadAsync(connection => FindOpenAsync(connection, board.Slug));
        if (open is not null && open.EndsAt > now.ToUnixTimeMilliseconds())
        {
            return open;
        }

        Forget(board);
        return await database.WriteAsync(async connection =>
        {
            var season = await FindOpenAsync(connection, board.Slug);
            if (season is not null && season.EndsAt <= now.ToUnixTimeMilliseconds())
            {
                // Whoever closes it also opens the next one.
                await CloseAsync(connection, board, season, season.EndsAt, now);
                season = await FindOpenAsync(connection, board.Slug);
            }

            return season ?? await StartAsync(connection, board, now, SeasonCalendar.WeekStart(now).ToUnixTimeMilliseconds());
        }, alone: true);
    }

    /// <summary>The last closed season of <paramref name="board"/>, or null before the first one closes.</summary>
    public async Task<Season?> PreviousAsync(LeaderboardDefinition board)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (previous.TryGetValue(board.Slug, out var cached)
            && (cached.ValidUntil > now || !refreshingPrevious.TryAdd(board.Slug, true)))
        {
            return cached.Season;
        }

        try
        {
            var season = await database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<Season?>(
                $"SELECT {COLUMNS} FROM seasons WHERE leaderboard_slug = @slug AND finalised = 1 ORDER BY season_number DESC LIMIT 1",
                new { slug = board.Slug }));
            previous[board.Slug] = (season, now + options.Value.LeaderboardCacheMilliseconds);
            return season;
        }
        finally
        {
            refreshingPrevious.TryRemove(board.Slug, out _);
        }
    }

    /// <summary>Ends the current season of every leaderboard now, awards its prizes and starts the next.</summary>
    public async Task<List<Season>> CloseAllNowAsync()
    {
        var closed = new List<Season>();
        foreach (var board in catalogue.Boards)
        {
            _ = await CurrentAsync(board);
            await database.WriteAsync(async connection =>
            {
                var now = clock.GetUtcNow();
                var season = await FindOpenAsync(connection, board.Slug);
                if (season is null)
                {
                    return 0;
                }

                var endsAt = Math.Min(season.EndsAt, now.ToUnixTimeMilliseconds());
                if (await CloseAsync(connection, board, season, endsAt, now))
                {
                    closed.Add(season);
                }

                return 0;
            }, alone: true);
            Forget(board);
        }

        return closed;
    }

    private static Task<Season?> FindOpenAsync(DbConnection connection, string slug, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<Season?>(
            $"SELECT {COLUMNS} FROM seasons WHERE leaderboard_slug = @slug AND finalised = 0 ORDER BY season_number DESC LIMIT 1",
            new { slug },
            transaction);

    private static async Task<Season> StartAsync(DbConnection connection, LeaderboardDefinition board, DateTimeOffset now, long startsAt, DbTransaction? transaction = null)
    {
        var last = await connection.QuerySingleOrDefaultAsync<long?>(
            "SELECT MAX(season_number) FROM seasons WHERE leaderboard_slug = @slug",
            new { slug = board.Slug },
            transaction) ?? 0;
        await connection.ExecuteAsync(
            $"INSERT INTO seasons ({COLUMNS}) VALUES (@slug, @number, @startsAt, @endsAt, 0) ON CONFLICT DO NOTHING",
            new
            {
                slug = board.Slug,
                number = last + 1,
                startsAt,
                endsAt = SeasonCalendar.NextWeekStart(now).ToUnixTimeMilliseconds(),
            },
            transaction);
        return await FindOpenAsync(connection, board.Slug, transaction)
            ?? throw new InvalidOperationException("A new season was started and cannot be read back.");
    }

    /// <summary>Marks <paramref name="season"/> final, awards its prizes and opens the next; false when another request did it first.</summary>
    private static async Task<bool> CloseAsync(DbConnection connection, LeaderboardDefinition board, Season season, long endsAt, DateTimeOffset now)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        var marked = await connection.ExecuteAsync(
            "UPDATE seasons SET finalised = 1, ends_at = @endsAt WHERE leaderboard_slug = @slug AND season_number = @number AND finalised = 0",
            new { endsAt, slug = board.Slug, number = season.SeasonNumber },
            transaction);
        if (marked != 1)
        {
            await transaction.RollbackAsync();
            return false;
        }

        await AwardPrizesAsync(connection, transaction, board, season.SeasonNumber, now);
        var startsAt = Math.Max(endsAt, SeasonCalendar.WeekStart(now).ToUnixTimeMilliseconds());
        await StartAsync(connection, board, now, startsAt, transaction);
        await transaction.CommitAsync();
        return true;
    }

    private static async Task AwardPrizesAsync(DbConnection connection, DbTransaction transaction, LeaderboardDefinition board, long seasonNumber, DateTimeOffset now)
    {
        if (board.Prizes.Count == 0)
        {
            return;
        }

        var rows = await connection.QueryAsync<RankedRow>(
            """
            SELECT b.user_id, b.stats_value, b.scored_at, p.nickname
            FROM best_stats b LEFT JOIN profiles p ON p.user_id = b.user_id
            WHERE b.leaderboard_slug = @slug AND b.season_number = @seasonNumber
            ORDER BY b.stats_value DESC, b.scored_at, b.user_id
            """,
            new { slug = board.Slug, seasonNumber },
            transaction);

        long position = 0;
        long rank = 0;
        long? previous = null;
        foreach (var row in rows)
        {
            position++;
            if (row.StatsValue != previous)
            {
                rank = position;
                previous = row.StatsValue;
            }

            var tier = LeaderboardCatalogue.TierFor(board, rank, row.StatsValue);
            if (tier is null)
            {
                continue;
            }

            var item = tier.Items![0];
            await connection.ExecuteAsync(
                """
                INSERT INTO prizes (id, user_id, leaderboard_slug, season_number, object_id, object_name, value,
                    entry_rank, stats_value, scored_at, nickname, created_at)
                VALUES (@id, @userId, @slug, @seasonNumber, @objectId, @objectName, @value,
                    @rank, @statsValue, @scoredAt, @nickname, @now)
                ON CONFLICT DO NOTHING
                """,
                new
                {
                    id = Secrets.NewId(),
                    userId = row.UserId,
                    slug = board.Slug,
                    seasonNumber,
                    objectId = item.ObjectId,
                    objectName = item.ObjectName,
                    value = item.Value,
                    rank,
                    statsValue = row.StatsValue,
                    scoredAt = row.ScoredAt,
                    nickname = row.Nickname,
                    now = now.ToUnixTimeMilliseconds(),
                },
                transaction);
        }
    }
}
