using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Backend;

/// <summary>
/// The player's account: where it stands (offline, connecting, a guest, signed in with an e-mail), the last
/// error in the player's language, and the buttons to sign in with a service account, link one to the
/// guest and sign out. It holds no state of its own beyond what it shows, so any screen can host it.
/// Texts are rebuilt only when the account's state changes.
/// </summary>
public sealed class AccountPanel : Component, IFrameUpdate
{
    public const char PASSWORD_MASK = '*';

    public UiText? statusText;
    public UiText? messageText;
    public InputField? emailField;
    public InputField? passwordField;
    public Button? signInButton;
    public Button? linkButton;
    public Button? signOutButton;

    /// <summary>The objects shown only while the player may sign in or link (the fields and their buttons).</summary>
    public SceneObject? signInGroup;

    /// <summary>The message line's colour for errors, and for the confirmation of the player's own action.</summary>
    public Engine.Rendering.Color errorColor = Engine.Rendering.Color.FromHex("#FFB4A8");

    public Engine.Rendering.Color noticeColor = Engine.Rendering.Color.FromHex("#7CF29A");

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    private int shownVersion = -1;
    private string? noticeKey;
    private bool linking;
    private ServiceAccountProvider? provider;

    /// <summary>The message line's text key after the player's own action (a success); null shows the account's last error.</summary>
    public string? NoticeKey => noticeKey;

    protected override void OnCreate()
    {
        signInButton?.OnClick.AddListener(SignIn);
        linkButton?.OnClick.AddListener(Link);
        signOutButton?.OnClick.AddListener(SignOut);
        provider = ServiceAccountProvider.Instance;
        provider?.onLogin.AddListener(OnProviderLogin);
    }

    protected override void OnEnable() => shownVersion = -1;

    protected override void OnDestroy() => provider?.onLogin.RemoveListener(OnProviderLogin);

    public void OnFrame()
    {
        if (AccountManager.StatusVersion != shownVersion)
        {
            Refresh();
        }
    }

    /// <summary>Signs in with the typed account; its cloud data then replaces the device's.</summary>
    public void SignIn() => Send(ServiceAccountProvider.LoginType.BackendLogin);

    /// <summary>Links the typed account to the guest, keeping the guest's progress.</summary>
    public void Link() => Send(ServiceAccountProvider.LoginType.BackendLink);

    public void SignOut()
    {
        noticeKey = null;
        provider?.Logout();
        Refresh();
    }

    /// <summary>Shows the account's current state.</summary>
    public void Refresh()
    {
        shownVersion = AccountManager.StatusVersion;
        var status = AccountManager.Status;
        if (statusText is not null)
        {
            statusText.Text = status switch
            {
                AccountStatus.Offline => T("STR_ACCOUNT_OFFLINE"),
                AccountStatus.Working => T("STR_ACCOUNT_WORKING"),
                AccountStatus.WaitingToRetry => string.Format(CultureInfo.CurrentCulture, T("STR_ACCOUNT_RETRYING"), Math.Ceiling(AccountManager.NextRetrySeconds)),
                AccountStatus.Guest => T("STR_ACCOUNT_GUEST"),
                AccountStatus.Account => string.Format(CultureInfo.CurrentCulture, T("STR_ACCOUNT_SIGNED_IN"), AccountManager.Email),
                _ => T("STR_ACCOUNT_SIGNED_OUT"),
            };
        }

        if (messageText is not null)
        {
            var isNotice = noticeKey is not null && noticeKey == "STR_ACCOUNT_LINKED";
            // While waiting to try again the state line already says the service cannot be reached.
            var error = status == AccountStatus.WaitingToRetry ? null : ErrorKey(AccountManager.LastErrorCode);
            messageText.Text = noticeKey is not null ? T(noticeKey) : error is not null ? T(error) : string.Empty;
            messageText.Color = isNotice ? noticeColor : errorColor;
        }

        var online = status is not AccountStatus.Offline;
        var idle = status is AccountStatus.Guest or AccountStatus.SignedOut or AccountStatus.Account;
        var hasAccount = status == AccountStatus.Account;
        signInGroup?.SetActive(online && !hasAccount);
        if (signInButton is not null)
        {
            signInButton.Interactable = idle;
        }

        if (linkButton is not null)
        {
            linkButton.Interactable = status == AccountStatus.Guest;
        }

        if (signOutButton is not null)
        {
            signOutButton.SceneObject.SetActive(hasAccount);
            signOutButton.Interactable = idle;
        }
    }

    /// <summary>The text key that explains <paramref name="code"/> to the player, or null for no error.</summary>
    public static string? ErrorKey(AuthErrorCode code) => code switch
    {
        AuthErrorCode.None or AuthErrorCode.RequiresRecentLogin => null,
        AuthErrorCode.InvalidCredential => "STR_ACCOUNT_ERROR_CREDENTIAL",
        AuthErrorCode.EmailAlreadyInUse or AuthErrorCode.CredentialAlreadyInUse => "STR_ACCOUNT_ERROR_IN_USE",
        AuthErrorCode.NetworkRequestFailed => "STR_ACCOUNT_ERROR_NETWORK",
        AuthErrorCode.TooManyRequests => "STR_ACCOUNT_ERROR_BUSY",
        AuthErrorCode.InvalidArgument => "STR_ACCOUNT_ERROR_INPUT",
        AuthErrorCode.ProviderAlreadyLinked => "STR_ACCOUNT_ERROR_LINKED",
        _ => "STR_ACCOUNT_ERROR_GENERAL",
    };

    private string T(string key) => translator.Translate(key);

    private void Send(ServiceAccountProvider.LoginType type)
    {
        if (provider is null || emailField is null || passwordField is null)
        {
            return;
        }

        noticeKey = null;
        if (emailField.Text.Trim().Length == 0 || passwordField.Text.Length == 0)
        {
            noticeKey = "STR_ACCOUNT_ERROR_INPUT";
            Refresh();
            return;
        }

        linking = type == ServiceAccountProvider.LoginType.BackendLink;
        provider.email = emailField.Text;
        provider.password = passwordField.Text;

        // The password is not kept on screen once it is on its way.
        passwordField.Text = string.Empty;
        provider.Login(type);
        Refresh();
    }

    private void OnProviderLogin()
    {
        noticeKey = linking ? "STR_ACCOUNT_LINKED" : null;
        linking = false;
        shownVersion = -1;
    }
}
