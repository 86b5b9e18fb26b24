using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Pellam.Bench.Backend;

/// <summary>One simulated player: a device of its own, its tokens, and the calls the game makes.</summary>
/// <remarks>
/// A player makes one call at a time and reads every answer whole into a buffer of its own, as a load
/// generator does: a new array for every answer would make the players' own collections (they share the
/// machine and the cores with the service) the limit for big answers, not the service.
/// </remarks>
public sealed class Player(HttpClient http, string accessToken)
{
    public static readonly byte[] EMPTY = Encoding.UTF8.GetBytes("""{"data":{"client_info":{"game_slug":"pellam","device_platform":"GOOGLE"},"error_as_json":true}}""");

    private byte[] answer = new byte[32 * 1024];

    public static byte[] Stats(int points) =>
        Encoding.UTF8.GetBytes("{\"data\":{\"stats\":{\"points\":" + points.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "},\"client_info\":{\"game_slug\":\"pellam\"},\"error_as_json\":true}}");

    public static async Task<Player> SignInAsync(HttpClient http, Recorder recorder)
    {
        var deviceId = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var body = Encoding.UTF8.GetBytes(new JsonObject { ["deviceId"] = deviceId }.ToJsonString());
        var started = Stopwatch.GetTimestamp();
        using var request = Post("auth/anonymous", body, null);
        using var response = await http.SendAsync(request);
        var answer = await response.Content.ReadAsByteArrayAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"auth/anonymous answered {(int)response.StatusCode}: {Encoding.UTF8.GetString(answer)}");
        }

        recorder.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return new Player(http, (string)JsonNode.Parse(answer)!["accessToken"]!);
    }

    public async Task CallAsync(string function, byte[] body, Recorder? recorder)
    {
        var started = Stopwatch.GetTimestamp();
        using var request = Post("functions/" + function, body, accessToken);
        await SendAsync(request);
        recorder?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    public async Task HealthAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "health");
        await SendAsync(request);
    }

    private static HttpRequestMessage Post(string path, byte[] body, string? token)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return request;
    }

    /// <summary>Sends <paramref name="request"/> and reads the whole answer, failing on an error status.</summary>
    private async Task SendAsync(HttpRequestMessage request)
    {
        // Headers first, so the answer is read here instead of into a buffer the client makes for it.
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        await using var content = await response.Content.ReadAsStreamAsync();
        var length = 0;
        while (true)
        {
            if (length == answer.Length)
            {
                Array.Resize(ref answer, answer.Length * 2);
            }

            var read = await content.ReadAsync(answer.AsMemory(length));
            if (read == 0)
            {
                break;
            }

            length += read;
        }

        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{request.RequestUri} answered {(int)response.StatusCode}: {Encoding.UTF8.GetString(answer, 0, length)}");
        }
    }
}
