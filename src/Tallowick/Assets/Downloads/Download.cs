using System.Net.Http.Headers;

namespace Tallowick.Assets.Downloads;

/// <summary>
/// Fetches a file over http or https on a worker thread: any other address is refused without a request,
/// a body larger than its limit is cut off, and a transfer that stalls (no byte for a while) or runs past
/// its total time is given up. Every failure comes back as an error text, never as an exception.
/// </summary>
public static class Download
{
    public const double STALL_SECONDS = 10;
    public const double TOTAL_SECONDS = 60;
    public const long MAX_BYTES = 32L * 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(STALL_SECONDS),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Replaces the sockets for every download (tests that play the server's part); null restores them.</summary>
    internal static HttpMessageHandler? Transport { get; set; }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    /// <summary>Fetches <paramref name="address"/>; see <see cref="DownloadResult"/>.</summary>
    public static async Task<DownloadResult> GetAsync(string address, DownloadLimits? limits = null, CancellationToken cancellation = default)
    {
        if (!IsWebAddress(address, out var uri))
        {
            return DownloadResult.Failed("Only http and https addresses are fetched, not '" + address + "'.");
        }

        limits ??= DownloadLimits.Default;
        using var total = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        total.CancelAfter(limits.Total);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(total.Token);
        stall.CancelAfter(limits.Stall);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("*/*"));
            using var client = Transport is { } transport ? new HttpClient(transport, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan } : null;
            using var response = await (client ?? Client).SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return DownloadResult.Failed("HTTP/1.1 " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase, (int)response.StatusCode);
            }

            if (response.Content.Headers.ContentLength > limits.MaxBytes)
            {
                return DownloadResult.Failed("The file is larger than " + limits.MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes.");
            }

            await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                // Each chunk gets the whole stall allowance again: a slow transfer goes on, a silent one ends.
                stall.CancelAfter(limits.Stall);
                var read = await body.ReadAsync(chunk, stall.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                if (buffer.Length + read > limits.MaxBytes)
                {
                    return DownloadResult.Failed("The file is larger than " + limits.MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes.");
                }

                buffer.Write(chunk, 0, read);
            }

            return DownloadResult.Succeeded(buffer.ToArray());
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return DownloadResult.Failed("The download was cancelled.");
        }
        catch (OperationCanceledException) when (total.IsCancellationRequested)
        {
            return DownloadResult.Failed("The download took longer than " + limits.Total.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " seconds.", timedOut: true);
        }
        catch (OperationCanceledException)
        {
            return DownloadResult.Failed("The download stalled: nothing arrived for " + limits.Stall.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " seconds.", timedOut: true);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException)
        {
            return DownloadResult.Failed("Cannot connect to destination host: " + exception.Message);
        }
    }
}
