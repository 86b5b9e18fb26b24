/*
 * Queues messages through the admin endpoint and reads them back from the player's event stream.
 * Queue posts with the admin key taken from the running backend's SecretStore, and ReadEventsAsync
 * opens a new stream, collects a given number of messages and closes it again. Messages are queued
 * before the stream is opened, so the tests also rely on them being kept until the player listens.
 * The refusals of both endpoints are checked separately.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Pellam.Backend.Storage;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>Messages queued for a player by the administrator and streamed to that player's game.</summary>
public sealed class PushTests
{
    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task A_queued_message_streams_to_its_player_once_and_to_no_one_else(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine);
        using var ann = await backend.NewClient().SignInAsync();
        using var bob = await backend.NewClient().SignInAsync();
        Assert.Equal(HttpStatusCode.Accepted, (await Queue(backend, ann, ann.UserId!, "Gift ready", "Your free gift is waiting")).Status);
        // Ann's client sends this one too: the userId in the body picks the receiver, not the
        // caller.
        Assert.Equal(HttpStatusCode.Accepted, (await Queue(backend, ann, bob.UserId!, "For Bob", "Only Bob reads this")).Status);

        var received = await ReadEventsAsync(ann, count: 1);

        var message = Assert.Single(received);
        Assert.Equal(("Gift ready", "Your free gift is waiting"), ((string?)message["title"], (string?)message["body"]));
        // The time must be written with a numeric UTC offset; a trailing Z would fail here.
        Assert.EndsWith("+00:00", (string?)message["sent_at"]);

        // Taken once: a second stream of the same player starts empty, and Bob's message is still his.
        await Queue(backend, ann, ann.UserId!, "Second", "After the first");
        // If the first message had not been used up, it would arrive here before or instead of the
        // second.
        var next = Assert.Single(await ReadEventsAsync(ann, count: 1));
        Assert.Equal("Second", (string?)next["title"]);
        Assert.Equal("For Bob", (string?)Assert.Single(await ReadEventsAsync(bob, count: 1))["title"]);
    }

    [Fact]
    public async Task Queueing_needs_the_admin_key_a_known_player_and_plain_text_and_listening_needs_a_token()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var player = await backend.NewClient().SignInAsync();
        var key = backend.Services.GetRequiredService<SecretStore>().AdminKey;
        var body = new JsonObject { ["userId"] = player.UserId, ["title"] = "Hi", ["body"] = "There" };

        // Each case spoils one part of a request: a wrong key, the right key from a remote
        // address, an unknown player, a missing title, a control character in the title, and a
        // body of 1001 characters.
        var cases = new (JsonObject Body, Dictionary<string, string> Headers, HttpStatusCode Status, string Error)[]
        {
            (body, new() { ["X-Admin-Key"] = "wrong" }, HttpStatusCode.Forbidden, "PERMISSION_DENIED"),
            (body, new() { ["X-Admin-Key"] = key, [BackendFactory.REMOTE_HEADER] = "203.0.113.5" }, HttpStatusCode.Forbidden, "PERMISSION_DENIED"),
            (new JsonObject { ["userId"] = "nobody", ["title"] = "Hi", ["body"] = "There" }, new() { ["X-Admin-Key"] = key }, HttpStatusCode.NotFound, "NOT_FOUND"),
            (new JsonObject { ["userId"] = player.UserId, ["body"] = "There" }, new() { ["X-Admin-Key"] = key }, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            (new JsonObject { ["userId"] = player.UserId, ["title"] = "Bell\u0007", ["body"] = "There" }, new() { ["X-Admin-Key"] = key }, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            (new JsonObject { ["userId"] = player.UserId, ["title"] = "Hi", ["body"] = new string('x', 1001) }, new() { ["X-Admin-Key"] = key }, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
        };
        foreach (var (json, headers, status, error) in cases)
        {
            var answer = await player.PostAsync("/admin/push", json, headers: headers);
            Assert.Equal((status, error), (answer.Status, answer.ErrorStatus));
        }

        using var anonymous = backend.NewClient();
        var refused = await anonymous.Http.GetAsync("/push/stream", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    private static Task<BackendClient.Answer> Queue(BackendFactory backend, BackendClient caller, string userId, string title, string body) =>
        caller.PostAsync(
            "/admin/push",
            new JsonObject { ["userId"] = userId, ["title"] = title, ["body"] = body },
            headers: new Dictionary<string, string> { ["X-Admin-Key"] = backend.Services.GetRequiredService<SecretStore>().AdminKey });

    // Opens the player's stream and reads until count message events arrived (or ten seconds passed).
    private static async Task<List<JsonNode>> ReadEventsAsync(BackendClient player, int count)
    {
        // Linked to the test's own token, so that either cancelling the run or the ten seconds
        // ends the wait.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/push/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.AccessToken);
        // By default SendAsync waits for the whole body, which an open event stream does not
        // finish. ResponseHeadersRead returns as soon as the headers are in.
        using var response = await player.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(timeout.Token));
        var events = new List<JsonNode>();
        var kind = string.Empty;
        // The count is tested first, so nothing more is read once enough messages are in; asking
        // for another line could block until the timeout. If the server closes the stream, the
        // list comes back short, whereas a timeout throws from ReadLineAsync.
        while (events.Count < count && await reader.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("event: ", StringComparison.Ordinal))
            {
                // "event: " is seven characters, so "event: message" leaves "message". The name
                // stays set until the next event line, and data lines under another name are
                // skipped.
                kind = line[7..];
            }
            else if (line.StartsWith("data: ", StringComparison.Ordinal) && kind == "message")
            {
                // Each data line is parsed by itself, so a message has to arrive as complete JSON
                // on one line.
                events.Add(JsonNode.Parse(line[6..])!);
            }
        }

        return events;
    }
}
