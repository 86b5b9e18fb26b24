using System.Collections;
using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Backend;

/// <summary>
/// The service's own account (e-mail and password) as a sign-in provider for the interface: sign in with
/// it (its user and cloud data replace the device's), link it to the signed-in guest, sign out of it. The
/// interface sets <see cref="email"/> and <see cref="password"/>, then calls <see cref="Login(LoginType)"/>;
/// the password is forgotten as soon as the request is on its way.
/// </summary>
public sealed class ServiceAccountProvider : BackendAsset<ServiceAccountProvider>, IContentAsset
{
    /// <summary>The e-mail of the account already belongs to another user.</summary>
    public readonly CallbackList OnAccountAlreadyClaimed = new();

    /// <summary>Any other failure to link.</summary>
    public readonly CallbackList OnGeneralAuthError = new();

    public readonly CallbackList onLogin = new();
    public readonly CallbackList onLoginError = new();
    public readonly CallbackList onLogout = new();
    public readonly CallbackList onToggleOn = new();
    public readonly CallbackList onToggleOff = new();

    /// <summary>The account to use, set by the interface before <see cref="Login(LoginType)"/>.</summary>
    public string email = string.Empty;

    public string password = string.Empty;

    /// <summary>What a login does besides the provider's own sign-in.</summary>
    public enum LoginType
    {
        /// <summary>Only the provider: nothing is sent to the service.</summary>
        Login = 0,

        /// <summary>Sign in to the service with the account; its user replaces the device's.</summary>
        BackendLogin = 1,

        /// <summary>Link the account to the signed-in user.</summary>
        BackendLink = 2,
    }

    /// <summary>The provider needs no start-up of its own, so it is ready once initialised.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The player is signed in with a service account.</summary>
    public bool IsLoggedIn => AccountManager.Email is not null;

    public void Initialize() => Initialized = true;

    public void Login(LoginType loginType)
    {
        var account = AccountManager.Instance;
        var address = email.Trim();
        var secret = password;
        password = string.Empty;
        if (loginType == LoginType.Login || account is null)
        {
            if (address.Length > 0 && secret.Length > 0)
            {
                onLogin.Invoke();
            }
            else
            {
                onLoginError.Invoke();
            }

            return;
        }

        if (loginType == LoginType.BackendLogin)
        {
            account.SignInWithEmail(address, secret, true, onLogin.Invoke, (_, _) => onLoginError.Invoke());
        }
        else
        {
            account.LinkWithEmail(address, secret, OnAuthError, GeneralAuthError, onLogin.Invoke);
        }
    }

    /// <summary>Parses <paramref name="loginType"/> as a <see cref="LoginType"/> name; anything else logs an error and does nothing.</summary>
    public void Login(string loginType)
    {
        if (!Enum.TryParse<LoginType>(loginType, ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed) || int.TryParse(loginType, out _))
        {
            Engine.Logging.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Parse: Can't convert {0} to enum, please check the spell.", loginType));
            return;
        }

        Login(parsed);
    }

    /// <summary>Signs out of the service account; the device goes back to its guest.</summary>
    public void Logout()
    {
        if (!IsLoggedIn)
        {
            return;
        }

        AccountManager.Instance?.SignOut();
        onLogout.Invoke();
    }

    /// <summary>For a settings switch: on while signed out runs <see cref="onToggleOn"/>, off while signed in runs <see cref="onToggleOff"/>.</summary>
    public void Toggle(bool on)
    {
        if (on && !IsLoggedIn)
        {
            onToggleOn.Invoke();
        }
        else if (!on && IsLoggedIn)
        {
            onToggleOff.Invoke();
        }
    }

    /// <summary>For a settings switch: once the provider is ready, shows whether the player is signed in with it (without notifying the switch's listeners).</summary>
    public void SetToggleState(Engine.UI.Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        ApplicationManager.Instance?.StartRoutine(SetWhenReady(toggle));
    }

    /// <summary>Acts on a refused link: nothing when it is already linked, the claimed event for an account of another user, else sign out and the general error.</summary>
    public void OnAuthError(AuthErrorCode code)
    {
        switch (code)
        {
            case AuthErrorCode.None or AuthErrorCode.ProviderAlreadyLinked:
                return;
            case AuthErrorCode.EmailAlreadyInUse or AuthErrorCode.CredentialAlreadyInUse:
                OnAccountAlreadyClaimed.Invoke();
                return;
            default:
                Logout();
                OnGeneralAuthError.Invoke();
                return;
        }
    }

    public void GeneralAuthError()
    {
        Logout();
        OnGeneralAuthError.Invoke();
    }

    public void ReadContent(AssetReader reader) => debug = reader.GetBool("debug", debug);

    private IEnumerator SetWhenReady(Engine.UI.Toggle toggle)
    {
        while (!Initialized)
        {
            yield return null;
        }

        toggle.SetIsOnWithoutNotify(IsLoggedIn);
    }
}
