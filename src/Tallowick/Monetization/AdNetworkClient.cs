/*
 * Sends JSON requests to the ad server through one HttpClient and turns the outcome into an AdFill
 * or an AdNetworkException. The Create methods build ad objects that are given this client;
 * RequestFillAsync performs a load as two requests, and impressions and clicks are reported under
 * the token it returned. Fill and impression requests and the background probe share one
 * reachability flag. Reading IsReachable while the flag is false is what starts a probe, so
 * nothing polls on its own.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Logging;

namespace Tallowick.Monetization;

/// <summary>
/// The game's own ad network, reached over HTTP under "/ads/": a fill request per load, the creative it
/// names, and the impression and clicks reported under the fill's token. Its events come on one worker
/// thread in the order they happened; what it draws, it draws through <see cref="Presenter"/> on the
/// main thread. A request that gets no answer within <see cref="LoadTimeout"/> fails.
/// </summary>
public sealed class AdNetworkClient : IAdNetwork, IDisposable
{
    public const string FORMAT_INTERSTITIAL = "interstitial";
    public const string FORMAT_REWARDED = "rewarded";
    public const string FORMAT_BANNER = "banner";
    public const string FORMAT_NATIVE = "native";

    /// <summary>Seconds between checks of an unreachable network.</summary>
    public const double REACHABILITY_PROBE_SECONDS = 5;

    public static readonly TimeSpan DefaultLoadTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    /// <summary>
    /// Written by request continuations and read from other threads without a lock, hence volatile.
    /// It starts true, so no probe runs before a request has failed to connect.
    /// </summary>
    private volatile bool reachable = true;
    /// <summary>
    /// 1 while a probe runs, else 0; swapped atomically so that two readers cannot both start one.
    /// </summary>
    private int probing;
    /// <summary>
    /// Milliseconds of Environment.TickCount64 at the last failed connection or the last probe
    /// start, whichever came later.
    /// </summary>
    private long lastProbeTicks;
    private string appId = string.Empty;

    public AdNetworkClient(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        // A handler passed in stays the caller's to dispose; the client only uses it.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Request paths are relative, so a base address with a path must end in a slash: "game/"
        // is kept in front of "ads/fill", while the last segment of a plain "game" would be
        // replaced.
        http.BaseAddress = baseAddress;
        // The client's own limit is off because each request carries a token that ends after
        // LoadTimeout. That lets LoadTimeout change at any time, whereas HttpClient refuses a new
        // Timeout once it has sent a request.
        http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public Uri BaseAddress => http.BaseAddress!;

    /// <summary>
    /// Read when an operation starts, so a change does not affect those already running.
    /// </summary>
    public TimeSpan LoadTimeout { get; set; } = DefaultLoadTimeout;

    /// <summary>Draws full-screen pieces and banners; set by the game once its surface exists.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>
    /// Its thread starts together with this object and ends after Dispose, once the callbacks
    /// already queued have run.
    /// </summary>
    public AdCallbackThread Callbacks { get; } = new();

    /// <summary>The language the creatives' texts are asked for in (an English name, "German").</summary>
    public Func<string>? Language { get; set; }

    /// <summary>
    /// The last answer known: false after a request could not reach the network, true again once a check
    /// of "/health" (at most every few seconds, in the background) is answered.
    /// </summary>
    public bool IsReachable
    {
        get
        {
            if (!reachable)
            {
                // Does not wait: this read still returns the old answer, and a later one sees what
                // the probe found.
                ProbeSoon();
            }

            return reachable;
        }
    }

    /// <summary>
    /// Sends nothing to the server. The id is kept for later fill requests, and the callback runs
    /// on the callback thread, not on the caller's.
    /// </summary>
    public void Initialize(string appId, Action? onInitialized)
    {
        this.appId = appId ?? string.Empty;
        if (onInitialized is not null)
        {
            Callbacks.Post(onInitialized);
        }
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new NetworkInterstitialAd(this, adUnitId);

    public RewardedAd CreateRewarded(string adUnitId) => new NetworkRewardedAd(this, adUnitId);

    public BannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position) => new NetworkBannerView(this, adUnitId, size, position);

    public NativeAdLoader CreateNativeLoader(string adUnitId) => new NetworkNativeAdLoader(this, adUnitId);

    /// <summary>Asks for an ad of <paramref name="format"/> and fetches its creative; fails with <see cref="AdNetworkException"/>.</summary>
    public async Task<AdFill> RequestFillAsync(string format, string adUnitId, AdRequest request)
    {
        // One timer covers both requests: with a limit of 10 seconds, a fill answered after 7
        // leaves 3 for the creative.
        using var timeout = new CancellationTokenSource(LoadTimeout);
        try
        {
            var body = new JsonObject
            {
                ["appId"] = appId,
                ["adUnitId"] = adUnitId,
                ["format"] = format,
                ["testDevices"] = ToArray(request.TestDevices),
                ["keywords"] = ToArray(request.Keywords),
                ["childDirected"] = request.TagForChildDirectedTreatment,
                ["extras"] = ToObject(request.Extras),
                ["language"] = Language?.Invoke(),
            };
            using var response = await http.PostAsJsonAsync("ads/fill", body, timeout.Token).ConfigureAwait(false);
            // A response with an error status counts too, since the network did answer; so this
            // comes before ReadAnswer, which throws on such a status.
            MarkReachable();
            var answer = await ReadAnswer(response, timeout.Token).ConfigureAwait(false);
            // An empty answer, a missing "filled" and false are treated alike, as no fill, with
            // the network's reason if it gave one.
            if (answer?["filled"]?.GetValue<bool>() != true)
            {
                throw new AdNetworkException(answer?["reason"]?.GetValue<string>() ?? "No fill");
            }

            var token = answer["token"]?.GetValue<string>() ?? throw new AdNetworkException("The fill had no token");
            var creativeId = answer["creativeId"]?.GetValue<string>() ?? throw new AdNetworkException("The fill named no creative");
            using var creativeResponse = await http.GetAsync(CreativeAddress(creativeId), timeout.Token).ConfigureAwait(false);
            if (!creativeResponse.IsSuccessStatusCode)
            {
                throw new AdNetworkException(await ErrorMessage(creativeResponse, timeout.Token).ConfigureAwait(false));
            }

            var creative = await creativeResponse.Content.ReadFromJsonAsync<AdCreative>(timeout.Token).ConfigureAwait(false)
                ?? throw new AdNetworkException("The creative was empty");
            return new AdFill(token, creative);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            // The filter takes only the timer's own cancellation; one with another cause passes
            // through unchanged. A timeout leaves the reachability flag as it was.
            throw new AdNetworkException("Request timed out");
        }
        catch (HttpRequestException exception)
        {
            // Set before the throw, so a caller that handles the failure already reads IsReachable
            // as false.
            MarkUnreachable();
            throw new AdNetworkException("Network unreachable: " + exception.Message, unreachable: true);
        }
        catch (JsonException)
        {
            throw new AdNetworkException("The ad network sent an answer that could not be read");
        }
    }

    /// <summary>Reports that the ad of <paramref name="token"/> is being shown; fails when the network refuses it.</summary>
    public async Task RecordImpressionAsync(string token)
    {
        using var timeout = new CancellationTokenSource(LoadTimeout);
        try
        {
            using var response = await http.PostAsJsonAsync("ads/impressions", new JsonObject { ["token"] = token }, timeout.Token).ConfigureAwait(false);
            MarkReachable();
            // Only the status matters here; the body is read just for the error message.
            if (!response.IsSuccessStatusCode)
            {
                throw new AdNetworkException(await ErrorMessage(response, timeout.Token).ConfigureAwait(false));
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            throw new AdNetworkException("Request timed out");
        }
        catch (HttpRequestException exception)
        {
            MarkUnreachable();
            throw new AdNetworkException("Network unreachable: " + exception.Message, unreachable: true);
        }
    }

    /// <summary>Reports a click in the background and opens the creative's link on the main thread.</summary>
    public void RecordClick(string token, AdCreative creative)
    {
        // Not awaited, so a slow or failed report does not hold up opening the link; SendClick
        // logs connection failures and timeouts itself.
        _ = SendClick(token);
        RunOnMainThread(() =>
        {
            if (creative.Link.Length > 0)
            {
                GameWorld.Current?.Device.OpenUrl(creative.Link);
            }
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread through the dispatcher.</summary>
    public static void RunOnMainThread(Action action)
    {
        // Without a dispatcher the action is dropped, not run on the calling thread.
        if (Tallowick.Dispatcher.Instance is { } dispatcher)
        {
            dispatcher.InvokeAsync(action);
        }
    }

    public void Dispose()
    {
        // Callbacks already queued still run; those posted afterwards are ignored.
        Callbacks.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// Leaves the reachability flag alone, whether the report arrives or not.
    /// </summary>
    private async Task SendClick(string token)
    {
        try
        {
            using var timeout = new CancellationTokenSource(LoadTimeout);
            using var response = await http.PostAsJsonAsync("ads/clicks", new JsonObject { ["token"] = token }, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException)
        {
            Log.Warning("An ad click could not be reported: " + exception.Message);
        }
    }

    private string CreativeAddress(string creativeId)
    {
        // Escaping keeps the id a single path segment: "a/b" becomes "a%2Fb".
        var address = "ads/creatives/" + Uri.EscapeDataString(creativeId);
        // The query is left off when no language is set or its name is empty.
        return Language?.Invoke() is { Length: > 0 } language ? address + "?language=" + Uri.EscapeDataString(language) : address;
    }

    /// <summary>
    /// Null is a possible result, when the body is the JSON literal null; the caller's null checks
    /// rely on that.
    /// </summary>
    private static async Task<JsonNode?> ReadAnswer(HttpResponseMessage response, CancellationToken cancel)
    {
        if (!response.IsSuccessStatusCode)
        {
            throw new AdNetworkException(await ErrorMessage(response, cancel).ConfigureAwait(false));
        }

        return await response.Content.ReadFromJsonAsync<JsonNode>(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Prefers the text at error.message in the body. A body that is not JSON, or has another
    /// shape, is swallowed, so the caller still gets a message built from the status.
    /// </summary>
    private static async Task<string> ErrorMessage(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            var node = await response.Content.ReadFromJsonAsync<JsonNode>(cancel).ConfigureAwait(false);
            if (node?["error"]?["message"]?.GetValue<string>() is { Length: > 0 } message)
            {
                return message;
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or NotSupportedException)
        {
        }

        // A 503 with no usable body gives "The ad network answered 503 (unavailable)"; other codes
        // end in their reason phrase.
        return "The ad network answered " + (int)response.StatusCode + " " + (response.StatusCode == HttpStatusCode.ServiceUnavailable ? "(unavailable)" : response.ReasonPhrase);
    }

    private void MarkReachable() => reachable = true;

    private void MarkUnreachable()
    {
        reachable = false;
        // Makes the first probe wait a full interval after the failure, instead of repeating at
        // once what just failed.
        Interlocked.Exchange(ref lastProbeTicks, Environment.TickCount64);
    }

    private void ProbeSoon()
    {
        var now = Environment.TickCount64;
        // The interval is tested first, so the flag is taken only when a probe is due. After a
        // failure at tick 20000, a read at 23000 does nothing and one at 25000 starts a probe.
        // Whoever gets past this line holds the flag until Probe releases it.
        if (now - Interlocked.Read(ref lastProbeTicks) < REACHABILITY_PROBE_SECONDS * 1000 || Interlocked.Exchange(ref probing, 1) == 1)
        {
            return;
        }

        // The interval counts from the start of a probe; one that runs longer than that is kept
        // single by the flag.
        Interlocked.Exchange(ref lastProbeTicks, now);
        _ = Probe();
    }

    private async Task Probe()
    {
        try
        {
            using var timeout = new CancellationTokenSource(LoadTimeout);
            using var response = await http.GetAsync("health", timeout.Token).ConfigureAwait(false);
            // Stricter than a fill request: an error status here means unreachable.
            reachable = response.IsSuccessStatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException)
        {
            // A timeout counts as unreachable here, unlike in a fill request.
            reachable = false;
        }
        finally
        {
            // Must happen on every way out: a flag left at 1 would block all later probes, and
            // only a successful fill or impression request could then set reachable again.
            Interlocked.Exchange(ref probing, 0);
        }
    }

    /// <summary>
    /// An empty list becomes an empty JSON array, so the field is still sent.
    /// </summary>
    private static JsonArray ToArray(IReadOnlyList<string> items)
    {
        var array = new JsonArray();
        for (var i = 0; i < items.Count; i++)
        {
            array.Add(items[i]);
        }

        return array;
    }

    /// <summary>
    /// Gives an empty object, not null, when there are no extras.
    /// </summary>
    private static JsonObject ToObject(IReadOnlyDictionary<string, string> items)
    {
        var result = new JsonObject();
        foreach (var pair in items)
        {
            result[pair.Key] = pair.Value;
        }

        return result;
    }
}
