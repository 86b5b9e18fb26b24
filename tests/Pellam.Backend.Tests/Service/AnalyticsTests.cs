/*
 * Posts batches of events and screens to /analytics and reads the totals back through the admin
 * endpoint for daily counts. Event builds one entry of a batch, and Daily turns the counts into
 * plain strings that a test can compare in order. Reporting needs a signed-in player, while
 * reading the counts needs the admin key and a local caller. Each test has its own backend, so a
 * count starts from nothing and an empty list proves that nothing was stored.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Pellam.Backend.Storage;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>Events and screens recorded for the signed-in player, refused when malformed, counted per day.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// The clock is fixed at midday so that shifting by one day lands clearly on the neighbouring
    /// date, and no report drifts over midnight while the test runs.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 16, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Reports_are_counted_per_name_and_day(Engine engine)
    {
        var clock = new ManualClock(Noon);
        await using var backend = await BackendFactory.CreateAsync(engine, clock: clock);
        using var player = await backend.NewClient().SignInAsync();
        // Times travel as Unix milliseconds; this one falls on 2026-12-15.
        var yesterday = Noon.AddDays(-1).ToUnixTimeMilliseconds();
        var answer = await player.PostAsync("/analytics", new JsonObject
        {
            ["events"] = new JsonArray
            {
                Event("end_game", new JsonObject { ["character"] = null, ["level"] = "7", ["currency"] = 12 }),
                Event("end_game", null, yesterday),
                Event("end_game", null),
                new JsonObject { ["kind"] = "screen", ["name"] = "Menu", ["parameters"] = new JsonObject { ["screen_class"] = "MenuScreens" } },
                // A time far in the past counts as the time it arrived.
                Event("revive", null, Noon.AddYears(-3).ToUnixTimeMilliseconds()),
            },
        });
        // All five entries are accepted, including parameters that are null, text or a number, and
        // the entry with the very old time.
        Assert.Equal((HttpStatusCode.OK, 5), (answer.Status, (int)answer.Body!["recorded"]!));

        var counts = await Daily(backend, player);
        // The newest day comes first. Of the three end_game events, two count for the 16th and the
        // one stamped yesterday for the 15th. The revive event, stamped three years back, counts
        // for the 16th, when it arrived.
        Assert.Equal(
            ["2026-12-16 event end_game 2", "2026-12-16 event revive 1", "2026-12-16 screen Menu 1", "2026-12-15 event end_game 1"],
            counts);
    }

    /// <summary>
    /// In order: a name starting with a digit, a name with a space, an unknown kind, a parameter
    /// name with a space, a nested parameter value, a NUL character in a text, an entry that is no
    /// object, and events that are no array.
    /// </summary>
    [Theory]
    [InlineData("""{"events": [{"name": "1st"}]}""")]
    [InlineData("""{"events": [{"name": "drop table"}]}""")]
    [InlineData("""{"events": [{"name": "ok", "kind": "crash"}]}""")]
    [InlineData("""{"events": [{"name": "ok", "parameters": {"bad name": 1}}]}""")]
    [InlineData("""{"events": [{"name": "ok", "parameters": {"nested": {"a": 1}}}]}""")]
    [InlineData("""{"events": [{"name": "ok", "parameters": {"text": "a\u0000b"}}]}""")]
    [InlineData("""{"events": [{"name": "ok"}, 3]}""")]
    [InlineData("""{"events": {"name": "ok"}}""")]
    public async Task A_malformed_batch_is_refused_whole(string body)
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var player = await backend.NewClient().SignInAsync();
        var answer = await player.SendAsync("/analytics", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal((HttpStatusCode.BadRequest, "INVALID_ARGUMENT"), (answer.Status, answer.ErrorStatus));
        // One bad entry spoils the batch: in the case with "ok" followed by 3, the valid first
        // entry must not be counted either.
        Assert.Empty(await Daily(backend, player));
    }

    [Fact]
    public async Task Reports_need_a_signed_in_player_and_the_counts_need_the_admin_key()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var stranger = backend.NewClient();
        var answer = await stranger.PostAsync("/analytics", new JsonObject { ["events"] = new JsonArray { Event("end_game", null) } });
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);

        using var http = backend.CreateClient();
        using var noKey = await http.GetAsync("/admin/analytics/daily", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.Forbidden, noKey.StatusCode);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/analytics/daily");
        // The key is right this time and the request still gets 403, because the header below
        // makes it appear to come from another machine. Both conditions have to hold.
        request.Headers.Add("X-Admin-Key", AdminKey(backend));
        request.Headers.Add(BackendFactory.REMOTE_HEADER, "203.0.113.5");
        using var remote = await http.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.Forbidden, remote.StatusCode);
    }

    /// <summary>
    /// Taken from the running backend's own services, so it works the same whichever engine holds
    /// the data.
    /// </summary>
    private static string AdminKey(BackendFactory backend) => backend.Services.GetRequiredService<SecretStore>().AdminKey;

    /// <summary>
    /// Omitted parameters and time are sent as explicit JSON nulls, not left out. The service must
    /// accept both, and a null time counts as the time of arrival.
    /// </summary>
    internal static JsonObject Event(string name, JsonObject? parameters, long? time = null) => new()
    {
        ["name"] = name,
        ["parameters"] = parameters,
        ["time"] = time,
    };

    /// <summary>
    /// The client lends only its HTTP connection; access comes from the admin key set on this one
    /// request. Rows keep the order of the answer, so callers also check the sorting.
    /// </summary>
    internal static async Task<List<string>> Daily(BackendFactory backend, BackendClient client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/analytics/daily?days=7");
        request.Headers.Add("X-Admin-Key", AdminKey(backend));
        using var response = await client.Http.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken))!;
        var rows = new List<string>();
        foreach (var row in body["counts"]!.AsArray())
        {
            // Formatting a JSON text node gives its bare value without quotes, which yields lines
            // such as "2026-12-16 event revive 1".
            rows.Add($"{row!["day"]} {row["kind"]} {row["name"]} {row["count"]}");
        }

        return rows;
    }
}
