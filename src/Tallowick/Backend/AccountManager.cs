using System.Collections;
using Engine.Core;
using Engine.Routines;
using Tallowick.Assets;

namespace Tallowick.Backend;

/// <summary>
/// The player's account on the game's service. At start it signs in on its own: the session kept from the
/// last run, else the device's guest account (retried with growing pauses while the service cannot be
/// reached). The player may sign in with a service account (e-mail and password; its cloud data then
/// replaces the device's), link one to the guest (keeping the guest's progress), unlink it and sign out.
/// Every successful sign-in runs <see cref="OnAccountLogin"/>. All callbacks run on the main thread.
/// </summary>
public sealed class AccountManager : BackendAsset<AccountManager>, IContentAsset
{
    /// <summary>The stored-settings entry that keeps the session (user id, refresh token, e-mail) across launches.</summary>
    public const string SESSION_KEY = "BackendSession";

    /// <summary>The kind of account the service offers besides guests, as unlinking names it.</summary>
    public const string SERVICE_PROVIDER_ID = "password";

    public const double SIGN_IN_RETRY_SECONDS = 5;
    public const double SIGN_IN_RETRY_MAX_SECONDS = 300;

    /// <summary>The first pause before the automatic sign-in is tried again; it doubles after each failure.</summary>
    public double signInRetrySeconds = SIGN_IN_RETRY_SECONDS;

    /// <summary>The longest pause between automatic sign-in attempts.</summary>
    public double signInRetryMaxSeconds = SIGN_IN_RETRY_MAX_SECONDS;

    private static int failedAttempts;
    private static bool initialized;
    private static bool automaticSignInRunning;
    private static RoutineHandle retryRoutine;

    static AccountManager()
    {
        SingletonStates.Register(static () =>
        {
            OnAccountLogin.RemoveAllListeners();
            failedAttempts = 0;
            initialized = false;
            automaticSignInRunning = false;
            retryRoutine = default;
            Status = AccountStatus.Offline;
            LastError = null;
            LastErrorCode = AuthErrorCode.None;
            StatusVersion = 0;
            NextRetrySeconds = 0;
        });
    }

    /// <summary>Runs after every successful sign-in with forceUpdate: true when the player chose an account (its cloud data wins), false for the automatic one.</summary>
    public static CallbackList<bool> OnAccountLogin { get; } = new();

    public static BackendAuth? Auth => BackendManager.Auth;

    /// <summary>True only when the backend is ready and a user is signed in.</summary>
    public static bool IsLoggedIn => BackendManager.IsReady && Auth?.HasUser == true;

    /// <summary>The signed-in user's id, or null.</summary>
    public static string? UserId => IsLoggedIn ? Auth!.Session?.UserId : null;

    /// <summary>The e-mail of the service account signed in with, or null for a guest.</summary>
    public static string? Email => IsLoggedIn ? Auth!.Session?.Email : null;

    public static AccountStatus Status { get; private set; } = AccountStatus.Offline;

    /// <summary>The last account error in words for the player, or null since the last success.</summary>
    public static string? LastError { get; private set; }

    public static AuthErrorCode LastErrorCode { get; private set; }

    /// <summary>Grows with every change of <see cref="Status"/>, <see cref="Email"/> or <see cref="LastError"/>, so displays redraw only then.</summary>
    public static int StatusVersion { get; private set; }

    /// <summary>The pause before the next automatic sign-in attempt, while <see cref="AccountStatus.WaitingToRetry"/>.</summary>
    public static double NextRetrySeconds { get; private set; }

    /// <summary>Adds <paramref name="callback"/> to <see cref="OnAccountLogin"/>; when already signed in it also runs at once with false.</summary>
    public static void RegisterOnAccountLoginEvent(Action<bool>? callback)
    {
        if (callback is null)
        {
            return;
        }

        OnAccountLogin.AddListener(callback);
        if (IsLoggedIn)
        {
            callback(false);
        }
    }

    public static void UnregisterOnAccountLoginEvent(Action<bool>? callback)
    {
        if (callback is not null)
        {
            OnAccountLogin.RemoveListener(callback);
        }
    }

    /// <summary>Once the backend is ready: restores the kept session (announcing it) or signs in on its own.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        BackendManager.RegisterOnReadyEvent(OnBackendReady);
    }

    /// <summary>The automatic sign-in: waits for the backend, then signs in as the device's guest.</summary>
    public void Login()
    {
        if (automaticSignInRunning || ApplicationManager.Instance is not { } host)
        {
            return;
        }

        automaticSignInRunning = true;
        host.StartRoutine(AutomaticSignIn());
    }

    /// <summary>Signs the current user out of the service and off this device; raises nothing.</summary>
    public void Logout()
    {
        if (Auth is not { } auth || auth.Session is not { } session)
        {
            return;
        }

        // The service is told in the background; the device forgets the session at once, also offline.
        _ = auth.SignOutAsync(session, BackendManager.Stopping);
        auth.SetSession(null);
        PersistentData.DeleteKey(SESSION_KEY);
        SetStatus(AccountStatus.SignedOut, null, AuthErrorCode.None);
        Log("Signed out.");
    }

    /// <summary>Signing out of the service account from the interface: the user leaves this device, which then signs in as its guest again.</summary>
    public void SignOut()
    {
        Logout();
        Login();
    }

    public void SignInAnonymously()
    {
        if (Auth is not { } auth || GameWorld.Current is not { } world)
        {
            return;
        }

        SetStatus(AccountStatus.Working, LastError, LastErrorCode);
        var deviceId = DeviceSecret.GetOrCreate(world.Settings);
        MainThreadPost.Run(
            () => auth.SignInAnonymouslyAsync(deviceId, BackendManager.Stopping),
            outcome => SignInHandler(outcome, false, automatic: true),
            Faulted);
    }

    /// <summary>
    /// Signs in with the service account <paramref name="email"/>: the device switches to that account's
    /// user and <see cref="OnAccountLogin"/> runs with <paramref name="forceUpdate"/>. A failure reaches
    /// <paramref name="onError"/> and leaves the current user signed in.
    /// </summary>
    public void SignInWithEmail(string email, string password, bool forceUpdate, Action? onComplete = null, Action<AuthErrorCode, string?>? onError = null)
    {
        if (Auth is not { } auth)
        {
            onError?.Invoke(AuthErrorCode.NetworkRequestFailed, null);
            return;
        }

        var previous = Status;
        SetStatus(AccountStatus.Working, null, AuthErrorCode.None);
        MainThreadPost.Run(
            () => auth.SignInWithEmailAsync(email, password, BackendManager.Stopping),
            outcome =>
            {
                if (!outcome.Succeeded)
                {
                    SetStatus(IsLoggedIn ? previous : AccountStatus.SignedOut, outcome.Message, outcome.Code);
                    onError?.Invoke(outcome.Code, outcome.Message);
                    return;
                }

                SignInHandler(outcome, forceUpdate, automatic: false);
                onComplete?.Invoke();
            },
            Faulted);
    }

    /// <summary>
    /// Links the service account <paramref name="email"/> to the signed-in user, who keeps its id and
    /// progress; no login event. A refusal reaches <paramref name="onAuthError"/> with its code; a failure
    /// without one reaches <paramref name="onGeneralError"/>.
    /// </summary>
    public void LinkWithEmail(string email, string password, Action<AuthErrorCode>? onAuthError, Action? onGeneralError, Action? onComplete = null)
    {
        if (Auth is not { } auth || !IsLoggedIn)
        {
            onGeneralError?.Invoke();
            return;
        }

        var previous = Status;
        SetStatus(AccountStatus.Working, null, AuthErrorCode.None);
        MainThreadPost.Run(
            () => auth.LinkEmailAsync(email, password, BackendManager.Stopping),
            outcome =>
            {
                Log(outcome.Reply ?? BackendReply.Answer(200, null), "LinkWithCredentialAsync");
                if (!outcome.Succeeded)
                {
                    SetStatus(previous, outcome.Message, outcome.Code);
                    if (outcome.Code == AuthErrorCode.Failure)
                    {
                        onGeneralError?.Invoke();
                    }
                    else
                    {
                        onAuthError?.Invoke(outcome.Code);
                    }

                    return;
                }

                Adopt(outcome.Session);
                Log("Credentials successfully linked to user: " + DisplayName + " (" + UserId + ")");
                onComplete?.Invoke();
            },
            Faulted);
    }

    /// <summary>Removes the account of kind <paramref name="providerId"/> from the signed-in user, who stays signed in as a guest. Failures are logged and reported.</summary>
    public void Unlink(string providerId, Action? onComplete = null, Action<AuthErrorCode, string?>? onError = null)
    {
        if (Auth is not { } auth || !IsLoggedIn)
        {
            onError?.Invoke(AuthErrorCode.NoSuchProvider, null);
            return;
        }

        var previous = Status;
        SetStatus(AccountStatus.Working, null, AuthErrorCode.None);
        MainThreadPost.Run(
            () => auth.UnlinkAsync(providerId, BackendManager.Stopping),
            outcome =>
            {
                Log(outcome.Reply ?? BackendReply.Answer(200, null), "UnlinkAsync");
                if (!outcome.Succeeded)
                {
                    SetStatus(previous, outcome.Message, outcome.Code);
                    onError?.Invoke(outcome.Code, outcome.Message);
                    return;
                }

                Adopt(outcome.Session);
                Log("Credentials successfully unlinked from user: " + DisplayName + " (" + UserId + ")");
                onComplete?.Invoke();
            },
            Faulted);
    }

    public void ReadContent(AssetReader reader)
    {
        signInRetrySeconds = reader.GetFloat("signInRetrySeconds", (float)signInRetrySeconds);
        signInRetryMaxSeconds = reader.GetFloat("signInRetryMaxSeconds", (float)signInRetryMaxSeconds);
        debug = reader.GetBool("debug", debug);
        if (signInRetrySeconds <= 0 || signInRetryMaxSeconds < signInRetrySeconds)
        {
            throw reader.Fail("signInRetrySeconds must be positive and at most signInRetryMaxSeconds");
        }
    }

    /// <summary>The pause before automatic attempt number <paramref name="failures"/> + 1: doubling from the first pause, capped.</summary>
    public double RetryDelay(int failures) =>
        Math.Min(signInRetryMaxSeconds, signInRetrySeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30)));

    private static string DisplayName => Email ?? "Guest";

    private void OnBackendReady()
    {
        if (Auth is not { } auth)
        {
            return;
        }

        auth.SessionChanged -= OnSessionChanged;
        auth.SessionChanged += OnSessionChanged;
        auth.SessionLost -= OnSessionLost;
        auth.SessionLost += OnSessionLost;
        if (!auth.HasUser && BackendSession.FromStoredText(PersistentData.GetString(SESSION_KEY, string.Empty)) is { } kept)
        {
            auth.SetSession(kept);
        }

        if (!IsLoggedIn)
        {
            SetStatus(AccountStatus.SignedOut, null, AuthErrorCode.None);
            Login();
            return;
        }

        SetStatus(Email is null ? AccountStatus.Guest : AccountStatus.Account, null, AuthErrorCode.None);
        OnAccountLogin.Invoke(false);
    }

    private IEnumerator AutomaticSignIn()
    {
        while (!BackendManager.IsReady)
        {
            yield return null;
        }

        automaticSignInRunning = false;
        if (!IsLoggedIn)
        {
            SignInAnonymously();
        }
    }

    private void SignInHandler(AuthOutcome outcome, bool forceUpdate, bool automatic)
    {
        Log(outcome.Reply ?? BackendReply.Answer(200, null), "SignIn");
        if (!outcome.Succeeded || outcome.Session is null)
        {
            if (automatic && !IsLoggedIn)
            {
                failedAttempts++;
                if (outcome.IsTransient)
                {
                    ScheduleRetry(outcome);
                    return;
                }
            }

            SetStatus(IsLoggedIn ? Status : AccountStatus.SignedOut, outcome.Message, outcome.Code);
            return;
        }

        failedAttempts = 0;
        Adopt(outcome.Session);
        Log("User signed in successfully: " + DisplayName + " (" + outcome.Session.UserId + ")");
        OnAccountLogin.Invoke(forceUpdate);
    }

    private void ScheduleRetry(AuthOutcome outcome)
    {
        NextRetrySeconds = RetryDelay(failedAttempts);
        SetStatus(AccountStatus.WaitingToRetry, outcome.Message, outcome.Code);
        Log("Sign-in failed; trying again in " + NextRetrySeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s.");
        if (ApplicationManager.Instance is { } host)
        {
            if (retryRoutine.IsRunning)
            {
                host.StopRoutine(retryRoutine);
            }

            retryRoutine = host.StartRoutine(RetryLater((float)NextRetrySeconds));
        }
    }

    private IEnumerator RetryLater(float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        if (!IsLoggedIn)
        {
            SignInAnonymously();
        }
    }

    /// <summary>Makes <paramref name="session"/> the current one and keeps it for the next launch.</summary>
    private static void Adopt(BackendSession? session)
    {
        if (Auth is not { } auth || session is null)
        {
            return;
        }

        auth.SetSession(session);
        PersistentData.SetString(SESSION_KEY, session.ToStoredText());
        SetStatus(session.Email is null ? AccountStatus.Guest : AccountStatus.Account, null, AuthErrorCode.None);
    }

    private static void OnSessionChanged(BackendSession session)
    {
        var text = session.ToStoredText();
        MainThreadPost.Capture()(() =>
        {
            // Only the session still current is kept; a sign-in may have replaced it meanwhile.
            if (Auth?.Session?.UserId == session.UserId)
            {
                PersistentData.SetString(SESSION_KEY, text);
            }
        });
    }

    private void OnSessionLost()
    {
        MainThreadPost.Capture()(() =>
        {
            Engine.Logging.Log.Warning("The service no longer accepts this device's session; signing in again.");
            PersistentData.DeleteKey(SESSION_KEY);
            SetStatus(AccountStatus.SignedOut, null, AuthErrorCode.RequiresRecentLogin);
            Login();
        });
    }

    private static AuthOutcome Faulted(Exception exception) => AuthOutcome.Failed(AuthErrorCode.Failure, exception.Message, null);

    private static void SetStatus(AccountStatus status, string? error, AuthErrorCode code)
    {
        if (Status == status && LastError == error && LastErrorCode == code)
        {
            return;
        }

        Status = status;
        LastError = error;
        LastErrorCode = code;
        StatusVersion++;
    }
}
