namespace Tallowick.Backend;

/// <summary>Where the player's account stands, as the account panel shows it.</summary>
public enum AccountStatus
{
    /// <summary>No service is configured: the game runs offline.</summary>
    Offline,

    /// <summary>Not signed in yet, nothing under way.</summary>
    SignedOut,

    /// <summary>A sign-in, link or sign-out is under way.</summary>
    Working,

    /// <summary>The service could not be reached; sign-in is tried again later.</summary>
    WaitingToRetry,

    /// <summary>Signed in as this device's guest.</summary>
    Guest,

    /// <summary>Signed in with the service account named by <see cref="AccountManager.Email"/>.</summary>
    Account,
}
