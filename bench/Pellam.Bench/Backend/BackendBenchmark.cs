using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Pellam.Backend.Tests.Support;

namespace Pellam.Bench.Backend;

/// <summary>
/// The backend service as players meet it: its own executable on loopback, on SQLite and on PostgreSQL.
/// 1,000 simulated players arrive within two seconds, sign in and call "app_start", then each posts a result
/// and reads the leaderboard about once a second (a real player does so once a game, far less often); per
/// function: requests per second, p50 and p99 latency. Then the same players
/// call one endpoint each without pausing, to measure what the service can take: the empty endpoint
/// (GET /health), "update_player_stats" and "get_leaderboard"; the ratios compare the last two with the first.
/// </summary>
public sealed class BackendBenchmark : IBenchmark
{
    private const int PLAYERS = 1000;
    private static readonly TimeSpan PlayTime = TimeSpan.FromSeconds(10);
    private const int CapacityRounds = 5;
    private static readonly TimeSpan CapacityWindow = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Arrival = TimeSpan.FromSeconds(2);

    public string Name => "backend";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        var ratios = new List<(double Stats, double Leaderboard, double P99)>();
        foreach (var engine in new[] { "sqlite", "postgres" })
        {
            string? postgres = null;
            if (engine == "postgres")
            {
                if (PostgresServer.Unavailable is { } reason)
                {
                    Console.Error.WriteLine("backend.postgres skipped: " + reason);
                    continue;
                }

                // As many connections as a service of this size would be given.
                postgres = new Npgsql.NpgsqlConnectionStringBuilder(await PostgresServer.NewSchemaAsync()) { MaxPoolSize = 128 }.ToString();
            }

            ratios.Add(await RunEngineAsync(report, engine, postgres));
        }

        if (ratios.Count > 0)
        {
            // The targets must hold on every engine: the plain figures are the worse of the two.
            report.Add("backend.update_stats_ratio", ratios.Min(r => r.Stats), "x");
            report.Add("backend.leaderboard_ratio", ratios.Min(r => r.Leaderboard), "x");
            report.Add("backend.p99_ms", ratios.Max(r => r.P99), "ms");
        }
    }

    private static async Task<(double, double, double)> RunEngineAsync(BenchReport report, string engine, string? postgres)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-bench-backend-").FullName;
        var port = FreePort();
        using var service = StartService(port, folder, postgres);
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = PLAYERS * 2,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}/"),
                Timeout = TimeSpan.FromSeconds(60),
            };
            await WaitForHealthAsync(http, service);
            var prefix = "backend." + engine + ".";

            var players = new Player[PLAYERS];
            var signIn = new Recorder();
            var appStart = new Recorder();
            await ForEachPlayerAsync(async i =>
            {
                await Task.Delay(new Random(-i).Next(0, (int)Arrival.TotalMilliseconds));
                players[i] = await Player.SignInAsync(http, signIn);
                await players[i].CallAsync("app_start", Player.EMPTY, appStart);
            });
            ReportLatencies(report, prefix + "sign_in", signIn, null);
            ReportLatencies(report, prefix + "app_start", appStart, null);

            // Playing: post a result, look at the board, pause as a player would between games.
            var stats = new Recorder();
            var board = new Recorder();
            var clock = Stopwatch.StartNew();
            await ForEachPlayerAsync(async i =>
            {
                var random = new Random(i);
                await Task.Delay(random.Next(0, 1000));
                while (clock.Elapsed < PlayTime)
                {
                    await players[i].CallAsync("update_player_stats", Player.Stats(random.Next(0, 500)), stats);
                    await players[i].CallAsync("get_leaderboard", Player.EMPTY, board);
                    await Task.Delay(random.Next(500, 1500));
                }
            });
            ReportLatencies(report, prefix + "update_player_stats", stats, clock.Elapsed);
            ReportLatencies(report, prefix + "get_leaderboard", board, clock.Elapsed);
            var p99 = Math.Max(stats.Percentile(0.99), board.Percentile(0.99));
            report.Add(prefix + "p99_ms", p99, "ms");

            // Capacity: every player calls as fast as answers come. The three calls take turns in short
            // windows, so a change in what else the machine runs weighs on all three alike.
            var rates = await SaturateAsync(
                players,
                player => player.HealthAsync(),
                player => player.CallAsync("update_player_stats", Player.Stats(Random.Shared.Next(0, 500)), null),
                player => player.CallAsync("get_leaderboard", Player.EMPTY, null));
            var (empty, statsRate, boardRate) = (rates[0], rates[1], rates[2]);
            report.Add(prefix + "empty_rps", empty, "req/s");
            report.Add(prefix + "update_player_stats_max_rps", statsRate, "req/s");
            report.Add(prefix + "get_leaderboard_max_rps", boardRate, "req/s");
            report.Add(prefix + "update_stats_ratio", statsRate / empty, "x");
            report.Add(prefix + "leaderboard_ratio", boardRate / empty, "x");
            if (engine == "sqlite")
            {
                report.Add("backend.empty_rps", empty, "req/s");
            }

            return (statsRate / empty, boardRate / empty, p99);
        }
        finally
        {
            service.Kill(entireProcessTree: true);
            await service.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<double[]> SaturateAsync(Player[] players, params Func<Player, Task>[] calls)
    {
        var done = new long[calls.Length];
        var time = new double[calls.Length];
        for (var round = -1; round < CapacityRounds; round++)
        {
            for (var c = 0; c < calls.Length; c++)
            {
                long count = 0;
                var clock = Stopwatch.StartNew();
                await ForEachPlayerAsync(async i =>
                {
                    while (clock.Elapsed < CapacityWindow)
                    {
                        await calls[c](players[i]);
                        Interlocked.Increment(ref count);
                    }
                });

                // Round -1 warms the service up and is not counted.
                if (round >= 0)
                {
                    done[c] += count;
                    time[c] += clock.Elapsed.TotalSeconds;
                }
            }
        }

        var rates = new double[calls.Length];
        for (var c = 0; c < calls.Length; c++)
        {
            rates[c] = done[c] / time[c];
        }

        return rates;
    }

    private static Task ForEachPlayerAsync(Func<int, Task> work)
    {
        var tasks = new Task[PLAYERS];
        for (var i = 0; i < PLAYERS; i++)
        {
            var index = i;
            tasks[i] = Task.Run(() => work(index));
        }

        return Task.WhenAll(tasks);
    }

    private static void ReportLatencies(BenchReport report, string name, Recorder recorder, TimeSpan? window)
    {
        if (window is { } elapsed)
        {
            report.Add(name + ".rps", recorder.Count / elapsed.TotalSeconds, "req/s");
        }

        report.Add(name + ".p50_ms", recorder.Percentile(0.5), "ms");
        report.Add(name + ".p99_ms", recorder.Percentile(0.99), "ms");
    }

    private static Process StartService(int port, string folder, string? postgres)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var arguments = new List<string>
        {
            Path.Combine(AppContext.BaseDirectory, "Pellam.Backend.dll"),
            "--urls", $"http://127.0.0.1:{port}",
            "--data", folder,
            // Every simulated player signs in from this one address; a real deployment sees many.
            "--SignInPermitsPerMinute", "1000000",
            "--Logging:LogLevel:Default", "Warning",
        };
        if (postgres is not null)
        {
            arguments.AddRange(["--postgres", postgres]);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment.Remove("PELLAM_POSTGRES");
        // The bench's own small gen-0 budget is for its frame figures; the service runs as it is shipped.
        start.Environment.Remove("DOTNET_GCgen0size");
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, line) =>
        {
            if (!string.IsNullOrEmpty(line.Data))
            {
                Console.Error.WriteLine("backend: " + line.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitForHealthAsync(HttpClient http, Process service)
    {
        for (var attempt = 0; attempt < 600 && !service.HasExited; attempt++)
        {
            try
            {
                if ((await http.GetAsync("health")).StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(100);
        }

        throw new InvalidOperationException("The backend service did not start.");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
