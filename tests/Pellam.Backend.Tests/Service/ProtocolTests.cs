/*
 * Sends malformed, unknown and oversized requests to a running backend and checks the status code
 * together with the error status in the JSON body. Broken text goes through SendAsync as raw
 * content, while requests that are valid JSON but wrong in content go through CallAsync. The size
 * test also covers a body whose length is not announced. Each test has its own backend on SQLite.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>The function protocol's refusals: bad bodies, unknown functions, big bodies. None is ever a 5xx.</summary>
public sealed class ProtocolTests
{
    /// <summary>
    /// The first rows break the JSON or its outer shape, including extra text after a complete
    /// document. The later ones spoil one member: a lone surrogate, a control character in a value
    /// or a key, or 1e400, which is valid JSON but beyond the range of a double. Several send
    /// version 1 for a profile still at 0, so the shape has to be checked before the version, or
    /// they would answer FAILED_PRECONDITION.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"data\": {")]
    [InlineData("[1, 2]")]
    [InlineData("\"data\"")]
    [InlineData("{}")]
    [InlineData("{\"data\": 5}")]
    [InlineData("{\"data\": []}")]
    [InlineData("")]
    [InlineData("{\"data\": {\"version_number\": 0}} {\"data\": {}}")]
    [InlineData("{\"data\": {\"version_number\": 0}} x")]
    [InlineData("{\"data\": {\"version_number\": \"1\"}}")]
    [InlineData("{\"data\": {\"version_number\": 1.5}}")]
    [InlineData("{\"data\": {\"version_number\": 1, \"extra_data\": [1]}}")]
    [InlineData("{\"data\": {\"version_number\": 1, \"nickname\": 12}}")]
    [InlineData("{\"data\": {\"version_number\": 1, \"nickname\": \"ab\\ud800cd\"}}")]
    [InlineData("{\"data\": {\"version_number\": 1, \"extra_data\": {\"k\": \"a\\u0000b\"}}}")]
    [InlineData("{\"data\": {\"version_number\": 1, \"extra_data\": {\"\\u0007\": 1}}}")]
    [InlineData("{\"data\": {\"version_number\": 1, \"force_update\": \"yes\"}}")]
    [InlineData("{\"data\": {\"version_number\": 0, \"extra_data\": {\"k\": [1e400]}}}")]
    public async Task Garbage_bodies_are_invalid_argument(string body)
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = await backend.NewClient().SignInAsync();

        var answer = await client.SendAsync("/functions/update_game_profile", new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal("INVALID_ARGUMENT", answer.ErrorStatus);
        Assert.False(string.IsNullOrEmpty((string?)answer.Body!["error"]!["message"]));
    }

    [Fact]
    public async Task Unknown_function_missing_members_and_wrong_types_are_refused_with_the_right_status()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = await backend.NewClient().SignInAsync();

        var unknown = await client.CallAsync("drop_tables");
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);
        Assert.Equal("NOT_FOUND", unknown.ErrorStatus);

        // Each entry is well-formed JSON, so the refusal has to come from the function's own
        // checks. 3,000,000,000 is a whole number but exceeds the 32-bit maximum of 2,147,483,647,
        // and coins is not an accepted stat.
        foreach (var (function, data) in new (string, JsonObject)[]
        {
            ("update_game_profile", new JsonObject { ["nickname"] = "Ann" }),
            ("update_player_stats", []),
            ("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = -1 } }),
            ("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 2.5 } }),
            ("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = "3" } }),
            ("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 3_000_000_000 } }),
            ("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["coins"] = 3 } }),
            ("acknowledge_prizes", []),
            ("acknowledge_prizes", new JsonObject { ["prize_id_list"] = new JsonArray(1, 2) }),
        })
        {
            var answer = await client.CallAsync(function, data);
            // The function, data and answer go into the message because a failure inside the loop
            // would not show which entry caused it.
            Assert.True(answer.Status == HttpStatusCode.BadRequest && answer.ErrorStatus == "INVALID_ARGUMENT", $"{function} {data.ToJsonString()}: {answer.Text}");
        }
    }

    [Fact]
    public async Task A_body_over_256_KiB_is_413_and_one_just_under_is_read()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = await backend.NewClient().SignInAsync();
        // One x is one byte in UTF-8, so the filler alone is 262,144 bytes and any JSON around it
        // goes over the limit. The cut to 250 KiB further down leaves 6,144 bytes for that
        // wrapping.
        var filler = new string('x', 256 * 1024);

        var big = await client.CallAsync("update_game_profile", new JsonObject { ["version_number"] = 0, ["extra_data"] = new JsonObject { ["PlayerData"] = filler } });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.Status);
        Assert.Equal("INVALID_ARGUMENT", big.ErrorStatus);

        var fits = await client.ResultAsync("update_game_profile", new JsonObject { ["version_number"] = 0, ["extra_data"] = new JsonObject { ["PlayerData"] = filler[..(250 * 1024)] } });
        Assert.Equal(1, (int)fits["profile"]!["version_number"]!);

        // Without a length up front, the body is still cut off at the limit.
        var streamed = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"data\": {\"x\": \"" + filler + "\"}}")));
        streamed.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // StreamContent would work out the length from the seekable MemoryStream. Setting null
        // explicitly stops that, so the server learns the size only by reading.
        streamed.Headers.ContentLength = null;
        var chunked = await client.SendAsync("/functions/app_start", streamed);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.Status);
    }

    [Fact]
    public async Task Unknown_addresses_answer_the_error_envelope()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        // This client does not sign in: an unknown address has to answer 404 and the health check
        // 200 without a token.
        using var client = backend.NewClient();

        var answer = await client.PostAsync("/nothing/here", new JsonObject());
        Assert.Equal(HttpStatusCode.NotFound, answer.Status);
        Assert.Equal("NOT_FOUND", answer.ErrorStatus);

        var health = await client.Http.GetAsync("/health", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}
