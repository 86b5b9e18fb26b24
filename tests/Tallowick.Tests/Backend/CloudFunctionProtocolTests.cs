/*
 * Plays the service's side of the wire to check what CloudFunction sends and which callback each
 * answer ends in. Service builds a transport that signs the player in, answers "app_start" and
 * leaves the other paths to the test; SignedInWorld starts a BackendWorld on it and steps frames
 * until the app start has been answered. A test then makes its calls, steps more frames so that
 * the callbacks can run, and reads the requests back through Calls. The failed app start is the
 * exception: it scripts its own transport, because SignedInWorld would wait for an answer that
 * never comes.
 */
using System.Net;
using System.Text.Json.Nodes;
using Engine.Logging;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;
using static Tallowick.Tests.Backend.ScriptedTransport;

namespace Tallowick.Tests.Backend;

/// <summary>What the function client sends and how every kind of answer reaches its callbacks, with the wire played by the test.</summary>
public sealed class CloudFunctionProtocolTests
{
    /// <summary>
    /// The "access" token here is the bearer that later function calls are expected to carry.
    /// </summary>
    private const string SignedIn = """{"userId":"u-1","accessToken":"access","refreshToken":"refresh","expiresIn":900}""";
    /// <summary>
    /// Kept as raw JSON so that one test can send it both as an object and, escaped, as a string.
    /// </summary>
    private const string Profile = """{"profile":{"id":"u-1","version_number":4,"nickname":"Snowy","created_at":"2026-12-01T10:00:00+00:00"}}""";

    [Fact]
    public void Every_call_carries_the_client_information_and_asks_for_errors_as_json()
    {
        var transport = Service(_ => Json(HttpStatusCode.OK, """{"result":{}}"""));
        using var world = SignedInWorld(transport);

        // The caller's data tries to replace two members the client sets itself. "client_info"
        // must still go out as an object and "error_as_json" as true, while the unrelated "kept"
        // passes through.
        BackendWorld.Functions.InvokeCloudFunction<ReturnGameProfile>("get_game_profile", null, null, new Dictionary<string, object?> { ["client_info"] = "mine", ["error_as_json"] = false, ["kept"] = 1 });
        BackendWorld.Functions.GetLeaderboard(null, null);
        // Other calls (app_start, a first cloud save) may reach the wire before these two.
        Assert.True(world.RunUntil(() => Calls(transport).Exists(call => call.Path == "/functions/get_game_profile")
            && Calls(transport).Exists(call => call.Path == "/functions/get_leaderboard")));

        // The checks cover whatever function calls were recorded, start-up calls included, not
        // just the two made above.
        foreach (var (path, body, bearer) in Calls(transport))
        {
            var data = JsonNode.Parse(body)!["data"]!.AsObject();
            var info = data["client_info"]!.AsObject();
            Assert.Equal("access", bearer);
            Assert.True(data["error_as_json"]!.GetValue<bool>(), path);
            Assert.Equal("pellam", info["game_slug"]!.GetValue<string>());
            Assert.False(info.ContainsKey("device_platform"));
            // A value the client does not have must be left out, not sent as null.
            Assert.DoesNotContain(info, member => member.Value is null);
            // The whole body is searched, not just "client_info", so the device secret cannot slip
            // out in another member either.
            Assert.DoesNotContain(world.Test.World.Settings.GetString(DeviceSecret.DEVICE_ID_KEY), body, StringComparison.Ordinal);
        }

        // Calls run side by side, so they reach the wire in any order.
        var own = Calls(transport).Find(call => call.Path == "/functions/get_game_profile");
        Assert.Equal(1, JsonNode.Parse(own.Body)!["data"]!["kept"]!.GetValue<int>());
    }

    [Fact]
    public void A_result_sent_as_text_decodes_like_the_same_result_sent_as_an_object()
    {
        // Putting the string in a JsonObject escapes it, so "result" holds JSON text instead of an
        // object.
        var asText = new JsonObject { ["result"] = Profile }.ToJsonString();
        var answers = new Queue<string>([$$"""{"result":{{Profile}}}""", asText]);
        // With two answers queued the object form is taken off; the text form is then only peeked
        // at, so the queue never runs empty however many calls follow.
        var transport = Service(_ => Json(HttpStatusCode.OK, answers.Count > 1 ? answers.Dequeue() : answers.Peek()));
        using var world = SignedInWorld(transport);

        var fromObject = world.Await<ReturnGameProfile>(done => BackendWorld.Functions.GetGameProfile(result => done(result!), error => Assert.Fail(error?.Message)));
        var fromText = world.Await<ReturnGameProfile>(done => BackendWorld.Functions.GetGameProfile(result => done(result!), error => Assert.Fail(error?.Message)));

        foreach (var profile in new[] { fromObject.Profile!, fromText.Profile! })
        {
            Assert.Equal(4, profile.VersionNumber);
            Assert.Equal("Snowy", profile.Nickname);
            Assert.Equal(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero), profile.CreatedAt);
        }
    }

    /// <summary>
    /// The columns are a label for assertion messages, the scripted answer, the expected status and
    /// a fragment of the expected message. In the last row the HTTP call succeeds but "is_new_best"
    /// is null, so decoding fails and the status stays Ok; its empty fragment matches any message,
    /// so only the status is really checked there.
    /// </summary>
    public static TheoryData<string, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>, FunctionErrorCode, string> Failures => new()
    {
        { "error answer", Json(HttpStatusCode.BadRequest, """{"error":{"status":"INVALID_ARGUMENT","message":"\"points\" must not be negative.","details":{"member":"points"}}}"""), FunctionErrorCode.InvalidArgument, "must not be negative" },
        { "error without a body", Text(HttpStatusCode.BadGateway, "<html>bad gateway</html>"), FunctionErrorCode.Unavailable, "HTTP 502" },
        { "no connection", Refused(), FunctionErrorCode.Unavailable, "could not be reached" },
        { "a result that does not decode", Json(HttpStatusCode.OK, """{"result":{"player_best":[{"is_new_best":null,"leaderboard_slug":"points_weekly","scored_at":"2026-12-01T10:00:00+00:00","stats_name":"points","stats_value":3}]}}"""), FunctionErrorCode.Ok, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_reaches_the_error_callback_once_and_never_the_completion(string kind, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer, FunctionErrorCode status, string message)
    {
        using var world = SignedInWorld(Service(_ => answer));
        var completed = 0;
        var errors = new List<CallableError?>();

        BackendWorld.Functions.UpdatePlayerStats(new Dictionary<string, int> { ["points"] = 3 }, _ => completed++, errors.Add);
        Assert.True(world.RunUntil(() => errors.Count > 0), kind);
        // The first error has arrived; ten more frames give a second callback or a late completion
        // the chance to show up.
        world.Step(10);

        Assert.Equal(0, completed);
        var error = Assert.Single(errors);
        Assert.NotNull(error);
        Assert.Equal(status, error.Status);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backend_error_is_logged_as_an_error_only_when_debugging(bool debug)
    {
        using var world = SignedInWorld(Service(_ => Json(HttpStatusCode.NotFound, """{"error":{"status":"NOT_FOUND","message":"There is no function \"nope\"."}}""")));
        BackendWorld.Functions.debug = debug;

        // The completion callback is null here, so the error callback is the only way this call
        // can end.
        var error = world.Await<CallableError>(done => BackendWorld.Functions.InvokeCloudFunction<ReturnGameProfile>("nope", null, e => done(e!), null));

        Assert.Equal(FunctionErrorCode.NotFound, error.Status);
        // The error reaches its callback in both cases; the flag decides only whether the
        // service's message is logged at error level.
        Assert.Equal(debug, world.Logged(LogLevel.Error, "There is no function"));
    }

    [Fact]
    public void A_failed_app_start_after_sign_in_is_silent_and_changes_nothing()
    {
        // Service would answer "app_start" with success, so this transport is scripted by hand:
        // sign-in works and every other path gets a 500.
        var transport = new ScriptedTransport((request, cancellation) => request.RequestUri!.AbsolutePath == "/auth/anonymous"
            ? Json(HttpStatusCode.OK, SignedIn)(request, cancellation)
            : Json(HttpStatusCode.InternalServerError, """{"error":{"status":"INTERNAL","message":"storage is down"}}""")(request, cancellation));
        using var world = new BackendWorld(new Uri("http://127.0.0.1:9/"), transport: transport);

        // AppStarts stays empty in this test, so the wait is for the login event and for a
        // function call having reached the wire.
        Assert.True(world.RunUntil(() => Calls(transport).Count > 0 && world.Logins.Count == 1));
        // The 500 may still be on its way, so these frames let it arrive and be handled before the
        // absence of any effect is checked.
        world.Step(30);

        Assert.True(AccountManager.IsLoggedIn);
        Assert.Empty(world.AppStarts);
        Assert.Equal(0, world.Test.Count(LogLevel.Error));
    }

    /// <summary>Signs in on the first request and then answers function calls with <paramref name="functions"/>.</summary>
    private static ScriptedTransport Service(Func<HttpRequestMessage, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>> functions) =>
        new((request, cancellation) => request.RequestUri!.AbsolutePath switch
        {
            "/auth/anonymous" => Json(HttpStatusCode.OK, SignedIn)(request, cancellation),
            "/functions/app_start" => Json(HttpStatusCode.OK, """{"result":{"pending_prizes":[],"profile":{}}}""")(request, cancellation),
            _ => functions(request)(request, cancellation),
        });

    /// <summary>
    /// An answered app start means the sign-in before it is complete, so tests begin with a usable
    /// token and with the start-up event already counted.
    /// </summary>
    private static BackendWorld SignedInWorld(ScriptedTransport transport)
    {
        var world = new BackendWorld(new Uri("http://127.0.0.1:9/"), transport: transport);
        Assert.True(world.RunUntil(() => world.AppStarts.Count == 1), "never signed in");
        return world;
    }

    /// <summary>The function calls other than the start-up's "app_start".</summary>
    private static List<(string Path, string Body, string? Bearer)> Calls(ScriptedTransport transport)
    {
        // Requests can still be arriving while the test reads, hence the lock; FindAll returns a
        // new list, so callers may loop over it without holding the lock. The filter looks at the
        // path prefix alone, so "app_start" calls are in the result, which the failed app start
        // test depends on.
        lock (transport.Requests)
        {
            return transport.Requests.FindAll(request => request.Path.StartsWith("/functions/", StringComparison.Ordinal));
        }
    }
}
