using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Pellam.Backend.Hosting;

namespace Pellam.Bench.Backend;

/// <summary>
/// "get_leaderboard" for callers far down a season board of 100,000 players, on SQLite: the service runs as the
/// desktop program starts it, the players are written straight into its database (signing 100,000 devices in
/// would only measure sign-in), and a few real players near the bottom read the board, so every answer ranks
/// its caller's own row against the whole season. The top rows' cache stays on, as in the shipped service.
/// </summary>
public sealed class LeaderboardAroundMeBenchmark : IBenchmark
{
    private const int BOARD_PLAYERS = 100_000;
    private const int CALLERS = 20;
    private const int READS = 2000;
    private const int CONCURRENT = 4;

    public string Name => "leaderboard";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-bench-board-").FullName;
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var app = BackendHost.Build(["--data", folder, "--urls", address.AbsoluteUri.TrimEnd('/'), "--Logging:LogLevel:Default", "Warning", "--SignInPermitsPerMinute", "100000"], readEnvironment: false);
        await app.StartAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = address };
            var callers = new List<Player>();
            var recorder = new Recorder();
            for (var i = 0; i < CALLERS; i++)
            {
                var player = await Player.SignInAsync(http, recorder);
                await player.CallAsync("update_player_stats", Player.Stats(1 + i), null);
                callers.Add(player);
            }

            Seed(Path.Combine(folder, "pellam.db"));

            // Warm the connections and the top rows once; then the measured reads.
            await callers[0].CallAsync("get_leaderboard", Player.EMPTY, null);
            var latencies = new Recorder();
            var next = -1;
            var workers = new Task[CONCURRENT];
            for (var w = 0; w < CONCURRENT; w++)
            {
                workers[w] = Task.Run(async () =>
                {
                    int read;
                    while ((read = Interlocked.Increment(ref next)) < READS)
                    {
                        await callers[read % CALLERS].CallAsync("get_leaderboard", Player.EMPTY, latencies);
                    }
                });
            }

            await Task.WhenAll(workers);
            report.Add("backend.leaderboard_around_me_p50_ms", latencies.Percentile(0.5), "ms");
            report.Add("backend.leaderboard_around_me_p99_ms", latencies.Percentile(0.99), "ms");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>100,000 players with their profiles and bests in the season the callers posted to, ranks with ties.</summary>
    private static void Seed(string database)
    {
        using var connection = new SqliteConnection("Data Source=" + database + ";Pooling=False");
        connection.Open();
        using var season = connection.CreateCommand();
        season.CommandText = "SELECT leaderboard_slug, season_number FROM best_stats LIMIT 1";
        using var reader = season.ExecuteReader();
        reader.Read();
        var slug = reader.GetString(0);
        var number = reader.GetInt64(1);
        reader.Close();

        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO users (id, created_at) VALUES ($id, 0);
            INSERT INTO profiles (user_id, nickname, extra_data, version_number, created_at, updated_at) VALUES ($id, $name, '{}', 0, 0, 0);
            INSERT INTO best_stats (leaderboard_slug, season_number, user_id, stats_value, scored_at) VALUES ($slug, $season, $id, $value, $at);
            """;
        var id = insert.Parameters.Add("$id", SqliteType.Text);
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var value = insert.Parameters.Add("$value", SqliteType.Integer);
        var at = insert.Parameters.Add("$at", SqliteType.Integer);
        insert.Parameters.AddWithValue("$slug", slug);
        insert.Parameters.AddWithValue("$season", number);
        var random = new Random(17);
        for (var i = 0; i < BOARD_PLAYERS; i++)
        {
            id.Value = "bench-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            name.Value = "P" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            value.Value = 100 + random.Next(5000);
            at.Value = random.Next(1_000_000);
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        using var analyse = connection.CreateCommand();
        analyse.CommandText = "ANALYZE";
        analyse.ExecuteNonQuery();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
