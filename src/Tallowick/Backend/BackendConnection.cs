using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Http.Resilience;
using Polly;
using Polly.Timeout;

namespace Tallowick.Backend;

/// <summary>
/// The HTTP conversation with the game's service: JSON posts with an optional bearer token, each bounded
/// by a total timeout and an attempt timeout, and retried with exponential back-off only when the caller
/// says the call is safe to repeat. Every failure comes back as a <see cref="BackendReply"/>, never as an
/// exception, so no caller can lose it. Thread-safe; calls run on worker threads.
/// </summary>
public sealed class BackendConnection : IDisposable
{
    private static readonly HttpRequestOptionsKey<bool> IdempotentKey = new("Tallowick.Backend.Idempotent");
    private readonly HttpClient client;

    public BackendConnection(BackendConnectionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ServiceAddress.Scheme != Uri.UriSchemeHttp && options.ServiceAddress.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"The service address must be http or https, not '{options.ServiceAddress}'.", nameof(options));
        }

        Options = options;
        var handler = new ResilienceHandler(BuildPipeline(options))
        {
            InnerHandler = options.Transport ?? new SocketsHttpHandler { ConnectTimeout = options.AttemptTimeout },
        };

        // The pipeline owns the time limits; the client's own would cut a retry short with a less useful error.
        client = new HttpClient(handler) { BaseAddress = WithTrailingSlash(options.ServiceAddress), Timeout = Timeout.InfiniteTimeSpan };
    }

    public BackendConnectionOptions Options { get; }

    public Uri ServiceAddress => client.BaseAddress!;

    /// <summary>
    /// Posts <paramref name="body"/> to <paramref name="path"/> (relative to the service address). A call
    /// marked <paramref name="idempotent"/> is retried after a transient failure (no connection, timeout,
    /// 408, 429, 5xx); any other is sent once.
    /// </summary>
    public async Task<BackendReply> PostAsync(string path, JsonNode body, string? accessToken, bool idempotent, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(body);
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'));
        request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (accessToken is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        }

        request.Options.Set(IdempotentKey, idempotent);
        try
        {
            using var response = await client.SendAsync(request, cancellation).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
            return BackendReply.Answer((int)response.StatusCode, TryParse(text));
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return BackendReply.Failed(BackendFailure.Cancelled, "The call was cancelled.");
        }
        catch (Exception exception) when (exception is TimeoutRejectedException or OperationCanceledException)
        {
            return BackendReply.Failed(BackendFailure.TimedOut, $"The service did not answer within {Options.RequestTimeout.TotalSeconds:0.#} seconds.");
        }
        catch (HttpRequestException exception)
        {
            return BackendReply.Failed(BackendFailure.Unreachable, "The service could not be reached: " + exception.Message);
        }
    }

    public void Dispose() => client.Dispose();

    private static ResiliencePipeline<HttpResponseMessage> BuildPipeline(BackendConnectionOptions options)
    {
        var retry = new HttpRetryStrategyOptions
        {
            MaxRetryAttempts = Math.Max(1, options.RetryAttempts),
            Delay = options.RetryDelay,
            BackoffType = DelayBackoffType.Exponential,
            UseJitter = true,
            ShouldRetryAfterHeader = true,
            ShouldHandle = static args =>
            {
                var request = args.Context.GetRequestMessage();
                var idempotent = request is not null && request.Options.TryGetValue(IdempotentKey, out var safe) && safe;
                return ValueTask.FromResult(idempotent && HttpClientResiliencePredicates.IsTransient(args.Outcome));
            },
        };

        var builder = new ResiliencePipelineBuilder<HttpResponseMessage>().AddTimeout(options.RequestTimeout);
        if (options.RetryAttempts > 0)
        {
            builder.AddRetry(retry);
        }

        return builder.AddTimeout(options.AttemptTimeout).Build();
    }

    private static JsonNode? TryParse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Uri WithTrailingSlash(Uri address) =>
        address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
}
