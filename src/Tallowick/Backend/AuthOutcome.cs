namespace Tallowick.Backend;

/// <summary>How an account request ended: the new session on success, else the error code and a message for the player.</summary>
public sealed class AuthOutcome
{
    private AuthOutcome(BackendSession? session, AuthErrorCode code, string? message, BackendReply? reply)
    {
        Session = session;
        Code = code;
        Message = message;
        Reply = reply;
    }

    public bool Succeeded => Code == AuthErrorCode.None;

    /// <summary>The session the request produced (sign-in, link); null for requests that make none.</summary>
    public BackendSession? Session { get; }

    public AuthErrorCode Code { get; }

    /// <summary>The service's message, or why no answer came.</summary>
    public string? Message { get; }

    public BackendReply? Reply { get; }

    /// <summary>True when trying again later may help: no answer, the service overloaded or failing.</summary>
    public bool IsTransient => Code is AuthErrorCode.NetworkRequestFailed or AuthErrorCode.TooManyRequests
        || (Code == AuthErrorCode.Failure && Reply is { HttpStatus: >= 500 or 0 });

    public static AuthOutcome Success(BackendSession? session) => new(session, AuthErrorCode.None, null, null);

    public static AuthOutcome Failed(AuthErrorCode code, string? message, BackendReply? reply) => new(null, code, message, reply);
}
