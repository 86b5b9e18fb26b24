using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Engine.Logging;

namespace Tallowick.Backend;

/// <summary>
/// Listens, while the game runs and a player is signed in, to the service's stream of push messages
/// (server-sent events at push/stream) on a worker thread, and hands each message to the main thread.
/// A dropped or refused stream is opened again after a pause that grows up to a minute; an expired token
/// is refreshed first. Nothing here ever blocks a frame.
/// </summary>
public sealed class PushMessageStream : IDisposable
{
    public const string PATH = "push/stream";

    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private readonly BackendAuth auth;
    private readonly Action<Action> post;
    private readonly HttpClient client;
    private readonly CancellationTokenSource stopping = new();
    private Task? running;

    /// <param name="auth">The signed-in session and its refresh.</param>
    /// <param name="post">Carries a received message to the main thread.</param>
    /// <param name="transport">The HTTP handler (tests); a socket handler with a connect timeout otherwise.</param>
    public PushMessageStream(BackendAuth auth, Action<Action> post, HttpMessageHandler? transport = null)
    {
        this.auth = auth ?? throw new ArgumentNullException(nameof(auth));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        var address = auth.Connection.ServiceAddress;
        client = new HttpClient(transport ?? new SocketsHttpHandler { ConnectTimeout = ConnectTimeout })
        {
            BaseAddress = address,

            // The stream stays open for as long as the game runs.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Raised on the main thread for every message received.</summary>
    public event Action<PushMessage>? MessageReceived;

    /// <summary>Whether the stream is open right now.</summary>
    public bool IsConnected { get; private set; }

    public void Start() => running ??= Task.Run(() => RunAsync(stopping.Token));

    public void Dispose()
    {
        stopping.Cancel();
        client.Dispose();
        stopping.Dispose();
    }

    /// <summary>Reads one message event's data line; null for anything else.</summary>
    internal static PushMessage? ParseMessage(string data)
    {
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("title", out var title) || title.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("body", out var body) || body.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            var sentAt = root.TryGetProperty("sent_at", out var sent) && sent.ValueKind == JsonValueKind.String && sent.TryGetDateTimeOffset(out var at)
                ? at
                : DateTimeOffset.UtcNow;
            return new PushMessage(id.GetString()!, title.GetString()!, body.GetString()!, sentAt);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private async Task RunAsync(CancellationToken cancellation)
    {
        var delay = FirstRetryDelay;
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                if (await ListenAsync(cancellation).ConfigureAwait(false))
                {
                    delay = FirstRetryDelay;
                }
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
                return;
            }
            catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException)
            {
                Log.Info("The push message stream closed (" + exception.Message + "); it opens again in " + delay.TotalSeconds + " s.");
            }
            finally
            {
                IsConnected = false;
            }

            try
            {
                await Task.Delay(delay, cancellation).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, LongestRetryDelay.Ticks));
        }
    }

    // True when the stream was open and ended; false when it could not be opened.
    private async Task<bool> ListenAsync(CancellationToken cancellation)
    {
        if (auth.Session is not { } session)
        {
            return false;
        }

        if (session.NeedsRefresh(DateTimeOffset.UtcNow, BackendAuth.RefreshMargin))
        {
            if (await auth.RefreshAsync(session, cancellation).ConfigureAwait(false) is not null)
            {
                return false;
            }
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, PATH);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", auth.Session?.AccessToken);
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.Unauthorized && auth.Session is { } refused)
        {
            await auth.RefreshAsync(refused, cancellation).ConfigureAwait(false);
            return false;
        }

        if (!response.IsSuccessStatusCode)
        {
            return false;
        }

        IsConnected = true;
        await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var reader = new StreamReader(body);
        var kind = string.Empty;
        var data = new System.Text.StringBuilder();
        while (await reader.ReadLineAsync(cancellation).ConfigureAwait(false) is { } line)
        {
            if (line.Length == 0)
            {
                Deliver(kind, data.ToString());
                kind = string.Empty;
                data.Clear();
            }
            else if (line.StartsWith("event:", StringComparison.Ordinal))
            {
                kind = line[6..].Trim();
            }
            else if (line.StartsWith("data:", StringComparison.Ordinal))
            {
                if (data.Length > 0)
                {
                    data.Append('\n');
                }

                data.Append(line.AsSpan(5).TrimStart(' '));
            }
        }

        return true;
    }

    private void Deliver(string kind, string data)
    {
        if (kind != "message" || data.Length == 0)
        {
            return;
        }

        if (ParseMessage(data) is not { } message)
        {
            Log.Warning("A push message could not be read and was dropped.");
            return;
        }

        post(() => MessageReceived?.Invoke(message));
    }
}
