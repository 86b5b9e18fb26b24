namespace Tallowick.Backend;

/// <summary>Why a sign-in, link or unlink failed, as the account's flows and handlers tell the cases apart.</summary>
public enum AuthErrorCode
{
    None = 0,

    /// <summary>Any failure the other codes do not name.</summary>
    Failure = 1,

    /// <summary>No answer from the service: offline, refused, timed out.</summary>
    NetworkRequestFailed = 2,

    /// <summary>Too many attempts; the service asks to wait.</summary>
    TooManyRequests = 3,

    /// <summary>The e-mail and password do not match an account.</summary>
    InvalidCredential = 4,

    /// <summary>The e-mail address or password is not acceptable (format, length).</summary>
    InvalidArgument = 5,

    /// <summary>The signed-in session is no longer valid.</summary>
    RequiresRecentLogin = 6,

    /// <summary>The e-mail already belongs to an account of another user.</summary>
    EmailAlreadyInUse = 8,

    /// <summary>The credential already belongs to another user.</summary>
    CredentialAlreadyInUse = 10,

    /// <summary>The user has no account of that kind to unlink.</summary>
    NoSuchProvider = 12,

    /// <summary>The user already has an account of that kind linked.</summary>
    ProviderAlreadyLinked = 15,
}
