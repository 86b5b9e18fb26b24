using Tallowick.Backend;

/// <summary>The level flow's view of the player's account on the game's service.</summary>
public sealed class BackendAccountStatus : IAccountStatus
{
    public static readonly BackendAccountStatus Instance = new();

    private BackendAccountStatus()
    {
    }

    public bool IsLoggedIn => AccountManager.IsLoggedIn;
}
