using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Backend;

/// <summary>
/// A developer tool that fills the leaderboard of a test service with invented players, for layout and load
/// work: each is a new anonymous device with a session of its own that posts a random score and takes three
/// random capital letters as its name. It talks only to a service on this machine, and never touches the
/// player's own session, so the real player stays signed in throughout.
/// </summary>
public sealed class LeaderboardPrepopulate : Component
{
    public const int DEVICE_SECRET_BYTES = 32;

    public string statsName = "points";

    /// <summary>The lowest score and one above the highest.</summary>
    public (int X, int Y) valueRange = (1, 200);

    /// <summary>How many players to add.</summary>
    public int numberOfEntries = 50;

    /// <summary>The service to fill; the game's own service when null.</summary>
    public Uri? service;

    private readonly Random random = new();
    private Task<int>? running;

    /// <summary>Players added by the last run, once it ended.</summary>
    public int Added { get; private set; }

    public bool IsRunning => running is { IsCompleted: false };

    /// <summary>Starts adding players; refused (with an error line) for a service that is not on this machine.</summary>
    public bool PopulateFakeData()
    {
        var address = service ?? BackendManager.ServiceAddress;
        if (address is null || !address.IsLoopback)
        {
            Log.Error("The leaderboard filler only writes to a service on this machine, not " + (address?.GetLeftPart(UriPartial.Authority) ?? "no service") + ".");
            return false;
        }

        if (IsRunning)
        {
            return false;
        }

        Log.Info("Start");
        running = FillAsync(address, numberOfEntries, BackendManager.Stopping);
        _ = running.ContinueWith(
            done =>
            {
                Added = done.IsCompletedSuccessfully ? done.Result : 0;
                Log.Info("End");
            },
            TaskScheduler.Default);
        return true;
    }

    /// <summary>Waits for the run in progress (tests and tools); the number of players added.</summary>
    public Task<int> WhenDone() => running ?? Task.FromResult(0);

    private async Task<int> FillAsync(Uri address, int count, CancellationToken cancellation)
    {
        using var connection = new BackendConnection(new BackendConnectionOptions { ServiceAddress = address });
        var added = 0;
        for (var i = 0; i < count && !cancellation.IsCancellationRequested; i++)
        {
            // A fresh session each time: the game's own session is never used, signed out or replaced.
            var auth = new BackendAuth(connection);
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(DEVICE_SECRET_BYTES)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            var signIn = await auth.SignInAnonymouslyAsync(secret, cancellation);
            if (!signIn.Succeeded || signIn.Session is null)
            {
                Log.Warning("The leaderboard filler stopped: a sign-in failed (" + signIn.Code + ").");
                break;
            }

            auth.SetSession(signIn.Session);

            int value;
            string nickname;
            lock (random)
            {
                value = random.Next(valueRange.X, valueRange.Y);
                nickname = Tallowick.Multiplayer.FakeLeaderboardData.RandomLetters(random, 3);
            }

            var stats = await auth.CallAsync("functions/" + CloudFunction.UPDATE_PLAYER_STATS, Body(new JsonObject { ["stats"] = new JsonObject { [statsName] = value } }), true, cancellation);
            var named = stats.IsSuccess
                ? await auth.CallAsync("functions/" + CloudFunction.UPDATE_GAME_PROFILE, Body(new JsonObject { ["nickname"] = nickname, ["version_number"] = 0, ["force_update"] = true, ["partial_update"] = true }), false, cancellation)
                : stats;
            if (!named.IsSuccess)
            {
                Log.Warning("The leaderboard filler stopped: " + BackendManager.Describe(named));
                break;
            }

            Log.Info(nickname + ": " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            added++;
        }

        return added;
    }

    private static JsonObject Body(JsonObject data) => new() { ["data"] = data };
}
