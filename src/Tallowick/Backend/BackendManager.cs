using System.Collections;
using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Backend;

/// <summary>
/// Brings the connection to the game's service up: once a service address is configured, the connection
/// and the authentication exist, <see cref="IsReady"/> is set and <see cref="OnReady"/> runs. Without an
/// address the game runs offline for the whole process: nothing is ever sent.
/// </summary>
public sealed class BackendManager : BackendAsset<BackendManager>, IContentAsset
{
    public double requestTimeoutSeconds = BackendConnectionOptions.REQUEST_TIMEOUT_SECONDS;
    public double attemptTimeoutSeconds = BackendConnectionOptions.ATTEMPT_TIMEOUT_SECONDS;
    public int retryAttempts = BackendConnectionOptions.RETRY_ATTEMPTS;
    public double retryDelaySeconds = BackendConnectionOptions.RETRY_DELAY_SECONDS;

    private static CancellationTokenSource stopping = new();
    private static bool waiting;

    static BackendManager()
    {
        SingletonStates.Register(Reset);
    }

    /// <summary>The service is configured and the connection exists.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Runs once when the backend becomes ready.</summary>
    public static CallbackList OnReady { get; } = new();

    /// <summary>Where the service is; set by the program before start-up. Null runs the game offline.</summary>
    public static Uri? ServiceAddress { get; set; }

    /// <summary>
    /// A service address still being found (a service that is starting beside the game); readiness waits for
    /// it, frame by frame, when <see cref="ServiceAddress"/> is not set. A null result runs the game offline.
    /// </summary>
    public static Task<Uri?>? PendingServiceAddress { get; set; }

    /// <summary>The HTTP conversation with the service, once ready.</summary>
    public static BackendConnection? Connection { get; private set; }

    /// <summary>The service's authentication, once ready.</summary>
    public static BackendAuth? Auth { get; private set; }

    /// <summary>Replaces the sockets under the connection (tests that play the service's part).</summary>
    internal static HttpMessageHandler? Transport { get; set; }

    /// <summary>Cancelled when the game quits, so no call outlives it.</summary>
    public static CancellationToken Stopping => stopping.Token;

    public static void RegisterOnReadyEvent(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        OnReady.AddListener(callback);
        if (IsReady)
        {
            callback();
        }
    }

    public static void UnregisterOnReadyEvent(Action? callback)
    {
        if (callback is not null)
        {
            OnReady.RemoveListener(callback);
        }
    }

    /// <summary>
    /// Makes the connection to <see cref="ServiceAddress"/> and announces readiness, after the pending
    /// address arrived if there is one; without an address, stays offline.
    /// </summary>
    public void Initialize()
    {
        if (IsReady || waiting)
        {
            return;
        }

        if (ServiceAddress is null && PendingServiceAddress is { } pending && ApplicationManager.Instance is { } host)
        {
            waiting = true;
            host.StartRoutine(WaitForAddress(pending));
            return;
        }

        if (ServiceAddress is not { } address)
        {
            Engine.Logging.Log.Info("Backend: no service address, so the online features stay off for this run.");
            return;
        }

        if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback)
        {
            Engine.Logging.Log.Warning("The game's service at " + address.GetLeftPart(UriPartial.Authority) + " is reached over plain http: passwords and tokens cross the network unencrypted. Use https for a service on another machine.");
        }

        Connection = new BackendConnection(new BackendConnectionOptions
        {
            ServiceAddress = address,
            RequestTimeout = TimeSpan.FromSeconds(requestTimeoutSeconds),
            AttemptTimeout = TimeSpan.FromSeconds(attemptTimeoutSeconds),
            RetryAttempts = retryAttempts,
            RetryDelay = TimeSpan.FromSeconds(retryDelaySeconds),
            Transport = Transport,
        });
        Auth = new BackendAuth(Connection);
        ApplicationManager.onQuit -= Stop;
        ApplicationManager.onQuit += Stop;
        IsReady = true;
        Log("Backend is ready to use: " + address.GetLeftPart(UriPartial.Authority));
        OnReady.Invoke();
    }

    public void ReadContent(AssetReader reader)
    {
        requestTimeoutSeconds = reader.GetFloat("requestTimeoutSeconds", (float)requestTimeoutSeconds);
        attemptTimeoutSeconds = reader.GetFloat("attemptTimeoutSeconds", (float)attemptTimeoutSeconds);
        retryAttempts = reader.GetInt("retryAttempts", retryAttempts);
        retryDelaySeconds = reader.GetFloat("retryDelaySeconds", (float)retryDelaySeconds);
        debug = reader.GetBool("debug", debug);
        if (requestTimeoutSeconds <= 0 || attemptTimeoutSeconds <= 0 || retryAttempts < 0 || retryDelaySeconds < 0)
        {
            throw reader.Fail("timeouts must be positive and retries not negative");
        }
    }

    private IEnumerator WaitForAddress(Task<Uri?> pending)
    {
        while (!pending.IsCompleted)
        {
            yield return null;
        }

        waiting = false;
        ServiceAddress = pending.IsCompletedSuccessfully ? pending.Result : null;
        Initialize();
    }

    /// <summary>Gives up every call in flight; their error callbacks see a cancelled call.</summary>
    private static void Stop() => stopping.Cancel();

    private static void Reset()
    {
        ApplicationManager.onQuit -= Stop;
        stopping.Cancel();
        stopping = new CancellationTokenSource();
        Connection?.Dispose();
        Connection = null;
        Auth = null;
        IsReady = false;
        OnReady.RemoveAllListeners();
        ServiceAddress = null;
        PendingServiceAddress = null;
        waiting = false;
        Transport = null;
    }
}
