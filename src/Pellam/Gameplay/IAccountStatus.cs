/// <summary>Whether the player is signed in to the online services.</summary>
public interface IAccountStatus
{
    bool IsLoggedIn { get; }
}
