/// <summary>The account until online sign-in exists: never signed in, so nothing is posted or uploaded.</summary>
public sealed class SignedOutAccount : IAccountStatus
{
    public static readonly SignedOutAccount Instance = new();

    private SignedOutAccount()
    {
    }

    public bool IsLoggedIn => false;
}
