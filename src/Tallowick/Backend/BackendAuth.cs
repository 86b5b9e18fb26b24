using System.Text.Json.Nodes;

namespace Tallowick.Backend;

/// <summary>
/// The service's authentication as the game sees it: the current session, the sign-in, link, unlink and
/// sign-out requests, and authenticated calls that refresh the access token when it runs out (once per
/// call on an HTTP 401, and only ever one refresh at a time, because refresh tokens rotate and a reused
/// one revokes its whole family). The session is replaced atomically; changes made on worker threads are
/// announced through <see cref="SessionChanged"/> and <see cref="SessionLost"/>, which the account
/// manager carries to the main thread.
/// </summary>
public sealed class BackendAuth
{
    /// <summary>An access token is refreshed this long before it runs out.</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromSeconds(30);

    private readonly object gate = new();
    private BackendSession? session;
    private Task<BackendReply?>? refreshing;

    public BackendAuth(BackendConnection connection, Func<DateTimeOffset>? clock = null)
    {
        Connection = connection ?? throw new ArgumentNullException(nameof(connection));
        Now = clock ?? (static () => DateTimeOffset.UtcNow);
    }

    public BackendConnection Connection { get; }

    /// <summary>Raised after a refresh replaced the session's tokens (on a worker thread).</summary>
    public event Action<BackendSession>? SessionChanged;

    /// <summary>Raised when the service refused the refresh token: the session is gone (on a worker thread).</summary>
    public event Action? SessionLost;

    public BackendSession? Session
    {
        get
        {
            lock (gate)
            {
                return session;
            }
        }
    }

    public bool HasUser => Session is not null;

    private Func<DateTimeOffset> Now { get; }

    /// <summary>Makes <paramref name="next"/> (or nobody) the current session; the account manager calls it on the main thread.</summary>
    public void SetSession(BackendSession? next)
    {
        lock (gate)
        {
            session = next;
        }
    }

    public Task<AuthOutcome> SignInAnonymouslyAsync(string deviceId, CancellationToken cancellation = default) =>
        RequestSessionAsync("auth/anonymous", new JsonObject { ["deviceId"] = deviceId }, null, idempotent: true, cancellation);

    public Task<AuthOutcome> SignInWithEmailAsync(string email, string password, CancellationToken cancellation = default) =>
        RequestSessionAsync("auth/signin", new JsonObject { ["email"] = email, ["password"] = password }, email, idempotent: true, cancellation);

    /// <summary>Links the service account <paramref name="email"/> to the current user, creating it when it does not exist yet.</summary>
    public async Task<AuthOutcome> LinkEmailAsync(string email, string password, CancellationToken cancellation = default)
    {
        var reply = await CallAsync("auth/link", new JsonObject { ["email"] = email, ["password"] = password }, idempotent: false, cancellation).ConfigureAwait(false);
        if (!reply.IsSuccess)
        {
            return Failure(reply, linking: true);
        }

        // The service answers with the address as it keeps it (trimmed, lower case).
        var kept = reply.Body?["email"] is JsonValue value && value.TryGetValue<string>(out var text) ? text : email.Trim();
        var current = Session;
        return AuthOutcome.Success(current is null ? null : current with { Email = kept });
    }

    /// <summary>Removes the account of kind <paramref name="providerId"/> from the current user, who stays signed in.</summary>
    public async Task<AuthOutcome> UnlinkAsync(string providerId, CancellationToken cancellation = default)
    {
        var reply = await CallAsync("auth/unlink", new JsonObject { ["provider"] = providerId }, idempotent: true, cancellation).ConfigureAwait(false);
        if (!reply.IsSuccess)
        {
            return Failure(reply, linking: false);
        }

        var current = Session;
        return AuthOutcome.Success(current is null ? null : current with { Email = null });
    }

    /// <summary>
    /// Asks the service to end <paramref name="ended"/> (its refresh tokens stop working). The local
    /// session is left to the caller, which may already have forgotten it.
    /// </summary>
    public async Task<AuthOutcome> SignOutAsync(BackendSession ended, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(ended);
        if (ended.NeedsRefresh(Now(), RefreshMargin))
        {
            // Signing out needs a live access token; the refresh gives one for this session alone.
            var renewed = await Connection.PostAsync("auth/refresh", new JsonObject { ["refreshToken"] = ended.RefreshToken }, null, idempotent: false, cancellation).ConfigureAwait(false);
            if (BackendSession.FromTokenAnswer(renewed.Body, Now(), ended.Email) is not { } fresh)
            {
                return renewed.IsSuccess ? AuthOutcome.Success(null) : Failure(renewed, linking: false);
            }

            ended = fresh;
        }

        var body = new JsonObject { ["refreshToken"] = ended.RefreshToken };
        var reply = await Connection.PostAsync("auth/signout", body, ended.AccessToken, idempotent: true, cancellation).ConfigureAwait(false);
        return reply.IsSuccess ? AuthOutcome.Success(null) : Failure(reply, linking: false);
    }

    /// <summary>
    /// Posts <paramref name="body"/> to <paramref name="path"/> as the current user. The access token is
    /// refreshed first when it runs out, and once more (then the call is sent again) when the service
    /// answers 401. Without a session the call goes out without a token, and the service refuses it.
    /// </summary>
    public async Task<BackendReply> CallAsync(string path, JsonNode body, bool idempotent, CancellationToken cancellation = default)
    {
        var current = Session;
        if (current is not null && current.NeedsRefresh(Now(), RefreshMargin))
        {
            var failed = await RefreshAsync(current, cancellation).ConfigureAwait(false);
            if (failed is not null)
            {
                return failed;
            }

            current = Session;
        }

        var reply = await Connection.PostAsync(path, body, current?.AccessToken, idempotent, cancellation).ConfigureAwait(false);
        if (reply.HttpStatus != 401 || current is null)
        {
            return reply;
        }

        var refreshFailed = await RefreshAsync(current, cancellation).ConfigureAwait(false);
        if (refreshFailed is not null || Session is not { } renewed)
        {
            return refreshFailed ?? reply;
        }

        return await Connection.PostAsync(path, body, renewed.AccessToken, idempotent, cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// Trades the refresh token of <paramref name="used"/> for a new pair, unless another refresh already
    /// did. Returns null on success, else the reply that failed.
    /// </summary>
    public Task<BackendReply?> RefreshAsync(BackendSession used, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(used);
        lock (gate)
        {
            if (session is null || !ReferenceEquals(session, used) && session.RefreshToken != used.RefreshToken)
            {
                // Someone else replaced the session meanwhile: its tokens are fresh.
                return Task.FromResult<BackendReply?>(null);
            }

            return refreshing ??= RunRefreshAsync(session, cancellation);
        }
    }

    private async Task<BackendReply?> RunRefreshAsync(BackendSession used, CancellationToken cancellation)
    {
        try
        {
            // Never retried: a refresh token is good for one use.
            var reply = await Connection.PostAsync("auth/refresh", new JsonObject { ["refreshToken"] = used.RefreshToken }, null, idempotent: false, cancellation).ConfigureAwait(false);
            if (reply.IsSuccess && BackendSession.FromTokenAnswer(reply.Body, Now(), used.Email) is { } renewed)
            {
                var changed = false;
                lock (gate)
                {
                    if (session is not null && session.RefreshToken == used.RefreshToken)
                    {
                        session = renewed with { Email = used.Email };
                        changed = true;
                    }
                }

                if (changed)
                {
                    SessionChanged?.Invoke(Session!);
                }

                return null;
            }

            if (reply.Failure == BackendFailure.None && reply.HttpStatus is 400 or 401 or 403)
            {
                var lost = false;
                lock (gate)
                {
                    if (session is not null && session.RefreshToken == used.RefreshToken)
                    {
                        session = null;
                        lost = true;
                    }
                }

                if (lost)
                {
                    SessionLost?.Invoke();
                }
            }

            return reply.IsSuccess ? BackendReply.Answer(502, null) : reply;
        }
        finally
        {
            lock (gate)
            {
                refreshing = null;
            }
        }
    }

    private async Task<AuthOutcome> RequestSessionAsync(string path, JsonObject body, string? email, bool idempotent, CancellationToken cancellation)
    {
        var reply = await Connection.PostAsync(path, body, null, idempotent, cancellation).ConfigureAwait(false);
        if (!reply.IsSuccess)
        {
            return Failure(reply, linking: false);
        }

        return BackendSession.FromTokenAnswer(reply.Body, Now(), email) is { } made
            ? AuthOutcome.Success(made)
            : AuthOutcome.Failed(AuthErrorCode.Failure, "The service's sign-in answer was incomplete.", reply);
    }

    /// <summary>Maps a failed reply to the code the account flows act on.</summary>
    public static AuthOutcome Failure(BackendReply reply, bool linking)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var message = reply.FailureMessage ?? (reply.ErrorObject?["message"] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null);
        if (reply.Failure != BackendFailure.None)
        {
            return AuthOutcome.Failed(AuthErrorCode.NetworkRequestFailed, message, reply);
        }

        var code = reply.ErrorStatus switch
        {
            "RESOURCE_EXHAUSTED" => AuthErrorCode.TooManyRequests,
            "ALREADY_EXISTS" => linking ? AuthErrorCode.EmailAlreadyInUse : AuthErrorCode.CredentialAlreadyInUse,
            "UNAUTHENTICATED" => linking ? AuthErrorCode.RequiresRecentLogin : AuthErrorCode.InvalidCredential,
            "PERMISSION_DENIED" => AuthErrorCode.InvalidCredential,
            "INVALID_ARGUMENT" => AuthErrorCode.InvalidArgument,
            "FAILED_PRECONDITION" => linking ? AuthErrorCode.ProviderAlreadyLinked : AuthErrorCode.NoSuchProvider,
            "NOT_FOUND" => linking ? AuthErrorCode.Failure : AuthErrorCode.NoSuchProvider,
            _ => reply.HttpStatus == 429 ? AuthErrorCode.TooManyRequests : AuthErrorCode.Failure,
        };
        return AuthOutcome.Failed(code, message ?? "HTTP " + reply.HttpStatus.ToString(System.Globalization.CultureInfo.InvariantCulture), reply);
    }
}
