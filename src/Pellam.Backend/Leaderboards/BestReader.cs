using Pellam.Backend.Storage;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// Reads players' bests in one season in batches. Reads asked for while others run wait for the next query
/// and share it (up to <see cref="MAX_BATCH"/> players a query), so a busy board costs one database round
/// trip per batch instead of one per caller. Every value still comes from a query that started after it was
/// asked for: nothing is kept in memory between queries.
/// </summary>
public sealed class BestReader(Database database)
{
    private const int MAX_BATCH = 64;

    // Queries running at once; the rest of the callers gather for the next one meanwhile.
    private const int MAX_RUNNING = 2;

    // One statement per power-of-two batch size (a batch is padded with its last id), so each engine keeps
    // a handful of prepared statements instead of one per size.
    private static readonly string[] Statements = MakeStatements();
    private static readonly string[] UserParameters = MakeUserParameters();

    private readonly Lock gate = new();
    private readonly Dictionary<(string Slug, long Season), Batch> open = [];
    private readonly Queue<Batch> waiting = new();
    private int running;

    /// <summary>The player's best in the season, or null when the player posted nothing in it.</summary>
    public async Task<RankedRow?> ReadAsync(string slug, long seasonNumber, string userId)
    {
        var key = (slug, seasonNumber);
        Batch? batch;
        Batch? start = null;
        lock (gate)
        {
            if (!open.TryGetValue(key, out batch) || batch.UserIds.Count >= MAX_BATCH)
            {
                batch = new Batch(slug, seasonNumber);
                open[key] = batch;
                waiting.Enqueue(batch);
            }

            batch.UserIds.Add(userId);
            if (running < MAX_RUNNING)
            {
                running++;
                start = TakeNext();
            }
        }

        if (start is not null)
        {
            // On a worker of its own: the query may finish synchronously, and the loop goes on with the
            // batches gathered meanwhile, which must not hold this caller's request.
            _ = Task.Run(() => RunAsync(start));
        }

        var rows = await batch.Done.Task;
        return rows.GetValueOrDefault(userId);
    }

    /// <summary>Runs <paramref name="batch"/>, then every batch that gathered meanwhile, until none is left.</summary>
    private async Task RunAsync(Batch batch)
    {
        while (true)
        {
            try
            {
                batch.Done.TrySetResult(await QueryAsync(batch));
            }
            catch (Exception error)
            {
                batch.Done.TrySetException(error);
            }

            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    running--;
                    return;
                }

                batch = TakeNext();
            }
        }
    }

    /// <summary>The oldest batch waiting, closed to new callers; under the lock.</summary>
    private Batch TakeNext()
    {
        var next = waiting.Dequeue();
        if (open.TryGetValue((next.Slug, next.SeasonNumber), out var current) && current == next)
        {
            open.Remove((next.Slug, next.SeasonNumber));
        }

        return next;
    }

    private Task<Dictionary<string, RankedRow>> QueryAsync(Batch batch) =>
        database.ReadAsync(async connection =>
        {
            var ids = batch.UserIds;
            var size = 1;
            var shape = 0;
            while (size < ids.Count)
            {
                size <<= 1;
                shape++;
            }

            var command = KeptCommands.For(connection, Statements[shape], out var kept);
            try
            {
                KeptCommands.Set(command, "slug", batch.Slug);
                KeptCommands.Set(command, "seasonNumber", batch.SeasonNumber);
                for (var i = 0; i < size; i++)
                {
                    KeptCommands.Set(command, UserParameters[i], ids[Math.Min(i, ids.Count - 1)]);
                }

                var rows = new Dictionary<string, RankedRow>(ids.Count, StringComparer.Ordinal);
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                {
                    var row = new RankedRow
                    {
                        UserId = reader.GetString(0),
                        StatsValue = reader.GetInt64(1),
                        ScoredAt = reader.GetInt64(2),
                        Nickname = reader.IsDBNull(3) ? null : reader.GetString(3),
                    };
                    rows[row.UserId] = row;
                }

                return rows;
            }
            finally
            {
                if (!kept)
                {
                    await command.DisposeAsync();
                }
            }
        });

    private static string[] MakeUserParameters()
    {
        var names = new string[MAX_BATCH];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "u" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }

    private static string[] MakeStatements()
    {
        var statements = new List<string>();
        for (var size = 1; size <= MAX_BATCH; size <<= 1)
        {
            var list = new System.Text.StringBuilder();
            for (var i = 0; i < size; i++)
            {
                list.Append(i == 0 ? "@u" : ", @u").Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            statements.Add(
                $"""
                SELECT b.user_id, b.stats_value, b.scored_at, p.nickname
                FROM best_stats b LEFT JOIN profiles p ON p.user_id = b.user_id
                WHERE b.leaderboard_slug = @slug AND b.season_number = @seasonNumber AND b.user_id IN ({list})
                """);
        }

        return [.. statements];
    }

    private sealed class Batch(string slug, long seasonNumber)
    {
        public string Slug { get; } = slug;

        public long SeasonNumber { get; } = seasonNumber;

        public List<string> UserIds { get; } = [];

        public TaskCompletionSource<Dictionary<string, RankedRow>> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
