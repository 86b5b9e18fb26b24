using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellam.Backend.Tests.Support;

/// <summary>Talks to the service the way the game does: signs in, then calls functions with the bearer token.</summary>
public sealed class BackendClient(HttpClient http) : IDisposable
{
    public HttpClient Http { get; } = http;

    public string? UserId { get; private set; }

    public string? AccessToken { get; private set; }

    public string? RefreshToken { get; private set; }

    /// <summary>A device id as the game makes one: 32 random bytes, base64url.</summary>
    public static string NewDeviceId() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Signs in anonymously as <paramref name="deviceId"/> (a new device when null).</summary>
    public async Task<BackendClient> SignInAsync(string? deviceId = null)
    {
        var answer = await PostAsync("/auth/anonymous", new JsonObject { ["deviceId"] = deviceId ?? NewDeviceId() });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        UseTokens(answer.Body!);
        return this;
    }

    /// <summary>Trades the refresh token for a new pair, as the game does when its access token runs out.</summary>
    public async Task RefreshAsync()
    {
        var answer = await PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = RefreshToken });
        Assert.True(answer.Status == HttpStatusCode.OK, answer.Text);
        UseTokens(answer.Body!);
    }

    public void UseTokens(JsonNode tokens)
    {
        UserId = (string)tokens["userId"]!;
        AccessToken = (string)tokens["accessToken"]!;
        RefreshToken = (string)tokens["refreshToken"]!;
    }

    /// <summary>Calls a function with <paramref name="data"/> (an empty object when null).</summary>
    public Task<Answer> CallAsync(string function, JsonObject? data = null) =>
        PostAsync("/functions/" + function, new JsonObject { ["data"] = data ?? [] });

    /// <summary>Calls a function and returns its result, failing the test on an error.</summary>
    public async Task<JsonNode> ResultAsync(string function, JsonObject? data = null)
    {
        var answer = await CallAsync(function, data);
        Assert.True(answer.Status == HttpStatusCode.OK, $"{function} answered {(int)answer.Status}: {answer.Text}");
        return answer.Body!["result"]!;
    }

    public Task<Answer> PostAsync(string path, JsonNode body, string? token = null, IDictionary<string, string>? headers = null) =>
        SendAsync(path, new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"), token, headers);

    public async Task<Answer> SendAsync(string path, HttpContent content, string? token = null, IDictionary<string, string>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        var bearer = token ?? AccessToken;
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonNode? body = null;
        try
        {
            body = text.Length > 0 ? JsonNode.Parse(text) : null;
        }
        catch (JsonException)
        {
        }

        return new Answer(response.StatusCode, text, body, response.Headers);
    }

    public void Dispose() => Http.Dispose();

    /// <summary>An HTTP answer: status, text and parsed body.</summary>
    public sealed record Answer(HttpStatusCode Status, string Text, JsonNode? Body, HttpResponseHeaders Headers)
    {
        /// <summary>"error.status" of an error answer.</summary>
        public string? ErrorStatus => (string?)Body?["error"]?["status"];
    }
}
