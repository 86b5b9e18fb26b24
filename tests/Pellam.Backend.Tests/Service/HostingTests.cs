/*
 * Covers how the backend runs rather than what single functions answer: data and keys surviving a
 * restart, two instances sharing one Postgres database, the in-process host, and the real program
 * started as a child process. The first three tests build a second factory with sameStorageAs,
 * which points it at the storage of the first. Tokens are then carried from one instance to the
 * other to show that both accept the same signing secrets. The last two tests use a temporary
 * folder and a real loopback port, so requests go through actual sockets.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>Restarts, several instances on one database, the in-process host and the real executable.</summary>
public sealed class HostingTests
{
    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task A_restart_keeps_the_data_and_the_tokens(Engine engine)
    {
        // Not declared with await using, because the test disposes it halfway to play the part of
        // the shutdown.
        var first = await BackendFactory.CreateAsync(engine);
        var device = BackendClient.NewDeviceId();
        using var player = await first.NewClient().SignInAsync(device);
        await player.ResultAsync("update_game_profile", new JsonObject { ["version_number"] = 0, ["nickname"] = "Ann" });
        await player.ResultAsync("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 4 } });
        await first.DisposeAsync();

        await using var second = await BackendFactory.CreateAsync(engine, sameStorageAs: first);
        using var same = second.NewClient();
        // The token issued before the restart is passed explicitly, as this client has not signed
        // in yet. It is accepted only if the signing key outlived the first instance.
        var profile = (await same.PostAsync("/functions/get_game_profile", new JsonObject { ["data"] = new JsonObject() }, player.AccessToken)).Body!["result"]!["profile"]!;
        Assert.Equal(("Ann", 1), ((string?)profile["nickname"], (int)profile["version_number"]!));
        // Signing in with the same device id must find the stored user, not create a new one.
        await same.SignInAsync(device);
        Assert.Equal(player.UserId, same.UserId);
        Assert.Equal(4.0, (double)(await same.ResultAsync("app_start"))["player_best"]![0]!["stats_value"]!);

        // Each core migration must be recorded once, in order, after two starts on the same
        // storage. A new core migration needs its number added to this list.
        var applied = await second.Services.GetRequiredService<Database>().ReadAsync(connection =>
            connection.QueryAsync<long>("SELECT number FROM schema_migrations WHERE module = 'core' ORDER BY number"), TestContext.Current.CancellationToken);
        Assert.Equal([1L, 2L, 3L], applied);
    }

    [Fact]
    public async Task Two_instances_on_one_postgres_share_secrets_and_see_each_others_writes()
    {
        await using var east = await BackendFactory.CreateAsync(Engine.Postgres);
        await using var west = await BackendFactory.CreateAsync(Engine.Postgres, sameStorageAs: east);
        using var atEast = await east.NewClient().SignInAsync();
        using var atWest = west.NewClient();
        // Gives the second client the session of the first, in the same shape as an answer from
        // the auth endpoints. Both now act as one user through different instances.
        atWest.UseTokens(new JsonObject { ["userId"] = atEast.UserId, ["accessToken"] = atEast.AccessToken, ["refreshToken"] = atEast.RefreshToken });

        await atEast.ResultAsync("update_game_profile", new JsonObject { ["version_number"] = 0, ["nickname"] = "East" });
        // East's write raised the version from 0 to 1. West sends 1 and gets 2, which works only
        // if it sees that write.
        var seen = await atWest.ResultAsync("update_game_profile", new JsonObject { ["version_number"] = 1, ["nickname"] = "West" });
        Assert.Equal(2, (int)seen["profile"]!["version_number"]!);
        Assert.Equal("West", (string)(await atEast.ResultAsync("get_game_profile"))["profile"]!["nickname"]!);

        // A refresh token used at one instance is used up at the other.
        await atWest.RefreshAsync();
        // This client still holds the old refresh token, as only the other one received the new
        // pair. Its access token stays usable, and the post below relies on that.
        Assert.Equal(HttpStatusCode.Unauthorized, (await atEast.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = atEast.RefreshToken })).Status);

        await atEast.ResultAsync("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 9 } });
        var row = (await atWest.ResultAsync("get_leaderboard"))["current"]!["points_weekly"]!["entries"]![0]!;
        Assert.Equal((atEast.UserId, 9.0), ((string?)row["user_id"], (double)row["stats_value"]!));
    }

    [Fact]
    public async Task A_season_closed_by_another_instance_takes_no_more_posts_even_while_cached()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 7, 12, 0, 0, TimeSpan.Zero));
        // The cache lasts a full minute, so what east has cached cannot expire by itself before
        // the test ends.
        await using var east = await BackendFactory.CreateAsync(Engine.Postgres, clock: clock, cacheMilliseconds: 60_000);
        await using var west = await BackendFactory.CreateAsync(Engine.Postgres, sameStorageAs: east, cacheMilliseconds: 60_000);
        using var player = await east.NewClient().SignInAsync();
        // This post makes east load season 1, which sets up the stale cache.
        await player.ResultAsync("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 5 } });

        // With Postgres the admin key lies in the shared secrets table, so the value read through
        // east also opens the admin endpoint of west.
        var adminKey = await east.Services.GetRequiredService<Database>().ReadAsync(connection =>
            connection.QuerySingleAsync<string>("SELECT value FROM secrets WHERE name = 'admin.key'"), TestContext.Current.CancellationToken);
        using var admin = west.NewClient();
        var closed = await admin.PostAsync("/admin/close-season", new JsonObject(), headers: new Dictionary<string, string> { ["X-Admin-Key"] = adminKey });
        Assert.Equal(HttpStatusCode.OK, closed.Status);

        // East still holds season 1 in its cache; the post must land in season 2 all the same.
        await player.ResultAsync("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 3 } });
        // Read through west with a token issued by east, so the answer does not come from the
        // cache under test.
        var boards = await west.NewClient().PostAsync("/functions/get_leaderboard", new JsonObject { ["data"] = new JsonObject() }, player.AccessToken);
        var current = boards.Body!["result"]!["current"]!["points_weekly"]!;
        Assert.Equal(2, (long)current["season_number"]!);
        // The 3 is lower than the earlier 5 and still counts, because bests start afresh with each
        // season. The 5 must remain untouched in the previous one.
        Assert.Equal(3.0, (double)current["entries"]![0]!["stats_value"]!);
        Assert.Equal(5.0, (double)boards.Body["result"]!["previous"]!["points_weekly"]!["entries"]![0]!["stats_value"]!);
    }

    [Fact]
    public async Task The_in_process_host_answers_on_a_free_loopback_port()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-host-").FullName;
        await using (var host = await BackendHost.StartAsync(folder, TestContext.Current.CancellationToken))
        {
            // Parse throws on a host name, so the base address must also be a literal IP address.
            Assert.True(IPAddress.IsLoopback(IPAddress.Parse(host.BaseAddress.Host)));
            Assert.NotEqual(0, host.BaseAddress.Port);
            using var client = await new BackendClient(new HttpClient { BaseAddress = host.BaseAddress }).SignInAsync();
            // A new player's profile starts at version 0; the first update then makes it 1.
            Assert.Equal(0, (int)(await client.ResultAsync("app_start"))["profile"]!["version_number"]!);
        }

        // Checked after the host is disposed: the database belongs to the folder passed in and
        // stays there.
        Assert.True(File.Exists(Path.Combine(folder, "pellam.db")));
    }

    [Fact]
    public async Task The_executable_starts_with_its_command_line_and_keeps_its_secrets_owner_only()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-exe-").FullName;
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Arguments are added one by one, so a folder path with spaces needs no quoting.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Pellam.Backend.dll"), "--urls", $"http://127.0.0.1:{port}", "--data", folder })
        {
            start.ArgumentList.Add(argument);
        }

        // The child inherits the environment of the test run. Without this, a Postgres setting
        // there would steer it away from the temporary folder whose key files are checked below.
        start.Environment.Remove(BackendHost.POSTGRES_VARIABLE);
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, line) => output.AppendLine(line.Data);
        process.ErrorDataReceived += (_, line) => output.AppendLine(line.Data);
        // Both streams have to be read all the time; otherwise a full pipe would block the child.
        // The text also serves the failure message and the search for secrets.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            var ready = false;
            // Waits through up to 300 refused connections with a pause of 100 ms, about 30
            // seconds, and gives up at once if the process has ended.
            for (var attempt = 0; attempt < 300 && !ready && !process.HasExited; attempt++)
            {
                try
                {
                    ready = (await http.GetAsync("/health", TestContext.Current.CancellationToken)).StatusCode == HttpStatusCode.OK;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100, TestContext.Current.CancellationToken);
                }
            }

            Assert.True(ready, "The service did not answer /health:\n" + output);
            using var client = await new BackendClient(http).SignInAsync();
            Assert.Equal(HttpStatusCode.OK, (await client.CallAsync("app_start")).Status);

            // Unix file modes do not exist on Windows, where reading them throws.
            if (!OperatingSystem.IsWindows())
            {
                foreach (var secret in new[] { "signing.key", "admin.key" })
                {
                    // The mode must be exactly read and write for the owner (0600); any extra bit
                    // for group or others fails the test.
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, secret)));
                }
            }

            // The keys are read from disk and then searched for in all output so far, after a
            // sign-in and a call have given the service a chance to log them.
            var signingKey = File.ReadAllText(Path.Combine(folder, "signing.key"));
            var adminKey = File.ReadAllText(Path.Combine(folder, "admin.key"));
            Assert.DoesNotContain(signingKey, output.ToString());
            Assert.DoesNotContain(adminKey, output.ToString());
        }
        finally
        {
            // Runs after a failed assertion too, so no service is left holding the port. Waiting
            // for the exit ensures that it is really gone.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return, so that the
    /// child process can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
