/*
 * Follows reports from the tracker components through the static AnalyticsReports queue to the
 * service. Queued and Sent show where a report stands, and Daily reads back what the service has
 * counted. Where the service's own count isn't needed, trackers run with debug on and the log
 * lines they write serve as evidence. Reports are accepted only for a signed-in player, so tests
 * that expect any wait for the login first.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Backend;
using Tallowick.Backend.Analytics;

namespace Tallowick.Tests.Backend;

/// <summary>Analytics events and screens: sent for the signed-in player, never for anyone else.</summary>
public sealed class AnalyticsClientTests
{
    [Fact]
    public async Task Events_and_screens_are_recorded_while_signed_in_and_not_after_signing_out()
    {
        // The folder is named by the test so that Daily can find the admin key in it and a second
        // service can take over the first one's data.
        var folder = Directory.CreateTempSubdirectory("pellam-analytics-").FullName;
        try
        {
            await using var service = await LiveService.StartAsync(folder: folder);
            using var world = new BackendWorld(service.Address);
            Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));

            var source = world.Test.World.CreateObject("End Game");
            var tracker = source.AddComponent<AnalyticsEventTracker>();
            var endGame = source.AddComponent<EndGameAnalyticsEvent>();
            tracker.eventName = "end_game";
            tracker.trackableParameters =
            [
                Field("character", () => endGame.character),
                Field("level", () => endGame.level),
                Field("currency", () => endGame.currency),
                new AnalyticsTrackableParameter { parameterName = "mode", isStaticValue = true, valueType = AnalyticsValueType.String, stringValue = "story" },
            ];
            endGame.endGameAnalyticsEventTracker = tracker;
            endGame.OnEndGame();
            var screen = world.Test.World.CreateObject("Menu Screen");
            // The object is inactive while the tracker is added and named, so activating it is
            // what reports the screen, with its name already set.
            screen.SetActive(false);
            var screenTracker = screen.AddComponent<AnalyticsScreenTracker>();
            screenTracker.screenName = "Menu";
            screen.SetActive(true);
            // One end_game event and one screen.
            Assert.True(world.RunUntil(() => AnalyticsReports.Sent == 2), "the reports never reached the service");

            BackendWorld.Accounts.Logout();
            // No frame runs between the logout and this call, so the automatic guest sign-in can't
            // have happened yet. The event must be dropped, not kept for the next user.
            endGame.OnEndGame();
            Assert.Equal(0, AnalyticsReports.Queued);

            var rows = await Daily(service, folder);
            Assert.Equal(2, rows.Count);
            Assert.Contains(rows, row => (string?)row["name"] == "end_game" && (int)row["count"]! == 1);
            Assert.Contains(rows, row => (string?)row["kind"] == "screen" && (string?)row["name"] == "Menu");
        }
        finally
        {
            // The service and the world are declared inside the try block, so they are disposed
            // before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Reports_made_while_the_service_is_down_wait_and_go_out_when_it_is_back()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-analytics-").FullName;
        try
        {
            var port = LiveService.FreePort();
            var service = await LiveService.StartAsync(port, folder);
            using var world = new BackendWorld(service.Address);
            Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
            // Disposed by hand because the service has to go down in the middle of the test; its
            // port and folder are used again below.
            await service.DisposeAsync();

            // Shortens the first pause to about 3 frames at 60 a second, so retries happen within
            // the frames the test runs.
            AnalyticsReports.FirstRetrySeconds = 0.05;
            var tracker = world.Test.World.CreateObject("Revive").AddComponent<AnalyticsEventTracker>();
            for (var i = 0; i < 3; i++)
            {
                tracker.TriggerEvent("revive");
            }

            // Here false is the wanted result: 60 frames pass, retries included, and nothing gets
            // out. The queue must still hold all three reports afterwards.
            Assert.False(world.RunUntil(() => AnalyticsReports.Sent > 0, maxFrames: 60));
            Assert.Equal(3, AnalyticsReports.Queued);

            await using var back = await LiveService.StartAsync(port, folder);
            Assert.True(world.RunUntil(() => AnalyticsReports.Sent == 3), "the waiting reports never went out");
            Assert.Equal(0, AnalyticsReports.Queued);
            var rows = await Daily(back, folder);
            // The three reports share a name and fall into one row with a count of 3. Single fails
            // if they were split or if something else was recorded.
            Assert.Equal(3, (int)rows.Single()["count"]!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_debugging_tracker_logs_what_it_sent_and_an_unsupported_field_sends_nothing()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
        var tracker = world.Test.World.CreateObject("Revive").AddComponent<AnalyticsEventTracker>();
        tracker.debug = true;
        tracker.TriggerEvent("revive");
        // Checked without stepping a frame, so the line is written during TriggerEvent and doesn't
        // wait for the service's answer.
        Assert.True(world.Logged(LogLevel.Info, "Analytics event revive sent"));

        tracker.trackableParameters = [Field("character", () => null), Field("when", () => DateTime.UtcNow)];
        // The earlier revive report may move from queued to sent at any moment. The sum doesn't
        // change when it does, so only a new report could alter it.
        var queued = AnalyticsReports.Queued + AnalyticsReports.Sent;
        var error = Assert.Throws<InvalidOperationException>(() => tracker.TriggerEvent());
        Assert.Equal(AnalyticsEventTracker.UNSUPPORTED_FIELD, error.Message);
        Assert.Equal(queued, AnalyticsReports.Queued + AnalyticsReports.Sent);
    }

    [Fact]
    public void Signed_out_nothing_is_queued_or_logged()
    {
        using var world = new BackendWorld(null);
        var tracker = world.Test.World.CreateObject("Tracker").AddComponent<AnalyticsEventTracker>();
        // With debug on, an accepted event would leave a log line, so the missing line is a second
        // sign that it was dropped.
        tracker.debug = true;
        tracker.TriggerEvent("rewardedAd_watched_gifts_2");
        Assert.Equal(0, AnalyticsReports.Queued);
        Assert.False(world.Logged("Analytics event"));
    }

    [Fact]
    public async Task The_remote_value_event_is_sent_once_a_sign_in_and_its_handlers_go_with_its_object()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn && RemoteConfigManager.IsActivated));
        // Taken before the component exists, so that the same counts after its destruction prove
        // it removed its handlers.
        var logins = AccountManager.OnAccountLogin.Count;
        var activations = RemoteConfigManager.OnActivate.Count;

        var source = world.Test.World.CreateObject("Remote Value");
        var tracker = source.AddComponent<AnalyticsEventTracker>();
        tracker.eventName = "remote_value";
        tracker.debug = true;
        var remote = source.AddComponent<RemoteConfigAnalyticsEvent>();
        remote.eventTracker = tracker;
        remote.configKey = "FreeGiftTimerPunch";
        // The tracker and key are set before this first step. Login and activation have both
        // already happened, so the component sends its event without waiting for another sign-in.
        world.Step();
        Assert.Equal(1, Sends(world));

        // Two more sign-ins: one event each, however many sign-ins came before.
        AccountManager.OnAccountLogin.Invoke(true);
        AccountManager.OnAccountLogin.Invoke(false);
        // One at the start and one for each of the two sign-ins. Handlers that piled up with each
        // login would give more than 3.
        Assert.Equal(3, Sends(world));
        Assert.Equal("13800", remote.value);

        world.Test.World.Destroy(source);
        // The destruction is given a frame to take effect before the handlers are counted.
        world.Step();
        Assert.Equal((logins, activations), (AccountManager.OnAccountLogin.Count, RemoteConfigManager.OnActivate.Count));
        AccountManager.OnAccountLogin.Invoke(false);
        Assert.Equal(3, Sends(world));
    }

    /// <summary>
    /// Counts the trackers' debug lines, so it sees only events from trackers with debug set to
    /// true; others would be sent without being counted.
    /// </summary>
    private static int Sends(BackendWorld world)
    {
        var count = 0;
        foreach (var line in world.Test.Lines)
        {
            if (line.Message.StartsWith("Analytics event", StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Wraps a function as the field, so a test can supply a value of any type, null and
    /// unsupported ones included.
    /// </summary>
    private static AnalyticsTrackableParameter Field(string name, Func<object?> read) =>
        new() { parameterName = name, field = new TrackableField(read) };

    /// <summary>
    /// The service leaves its admin key in its data folder, so the folder given here must be the
    /// one the service was started with. The result holds one node per row of the counts.
    /// </summary>
    private static async Task<List<JsonNode>> Daily(LiveService service, string folder)
    {
        using var http = new HttpClient { BaseAddress = service.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, "admin/analytics/daily");
        request.Headers.Add("X-Admin-Key", File.ReadAllText(Path.Combine(folder, "admin.key")));
        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken))!;
        return [.. body["counts"]!.AsArray().Select(row => row!)];
    }
}
