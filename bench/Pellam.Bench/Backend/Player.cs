using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Pellam.Bench.Backend;

/// <summary>One simulated player: a device of its own, its tokens, and the calls the game makes.</summary>
public sealed class Player(HttpClient http, string accessToken)
{
    public static readonly byte[] EMPTY = Encoding.UTF8.GetBytes("""{"data":{"client_info":{"game_slug":"pellam","device_platform":"GOOGLE"},"error_as_json":true}}""");

    public static byte[] Stats(int points) =>
        Encoding.UTF8.GetBytes("{\"data\":{\"stats\":{\"points\":" + points.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "},\"client_info\":{\"game_slug\":\"pellam\"},\"error_as_json\":true}}");

    public static async Task<Player> SignInAsync(HttpClient http, Recorder recorder)
    {
        var deviceId = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var body = Encoding.UTF8.GetBytes(new JsonObject { ["deviceId"] = deviceId }.ToJsonString());
        var answer = await SendAsync(http, "auth/anonymous", body, null, recorder);
        return new Player(http, (string)JsonNode.Parse(answer)!["accessToken"]!);
    }

    public async Task CallAsync(string function, byte[] body, Recorder? recorder) =>
        await SendAsync(http, "functions/" + function, body, accessToken, recorder);

    public async Task HealthAsync()
    {
        using var response = await http.GetAsync("health");
        response.EnsureSuccessStatusCode();
        await response.Content.ReadAsByteArrayAsync();
    }

    private static async Task<byte[]> SendAsync(HttpClient http, string path, byte[] body, string? token, Recorder? recorder)
    {
        var started = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await http.SendAsync(request);
        // Read as bytes, as the health check reads its answer: the players' own decoding is not the service's cost.
        var answer = await response.Content.ReadAsByteArrayAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}: {Encoding.UTF8.GetString(answer)}");
        }

        recorder?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return answer;
    }
}
