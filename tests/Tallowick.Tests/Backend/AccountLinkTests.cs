/*
 * Takes accounts through their life in BackendWorld instances that talk to a LiveService started
 * for each test. A call only starts the work; RunUntil then steps frames until a callback or a
 * changed state shows the outcome. AccountManager and ServiceAccountProvider.Instance are static
 * and describe the world created last, so tests with two worlds copy what they need to compare,
 * such as the user's id. Logins records the flag of each login event, false for a guest and true
 * for a sign-in with email.
 */
using Tallowick.Backend;

namespace Tallowick.Tests.Backend;

/// <summary>Linking, signing in with, unlinking and signing out of the service's account, and the session's tokens.</summary>
public sealed class AccountLinkTests
{
    /// <summary>
    /// Mixed case on purpose: the account is expected to report the address in lower case and to be
    /// found under other casings of it.
    /// </summary>
    private const string Email = "Player@Example.com";
    private const string Password = "correct horse";

    [Fact]
    public async Task A_linked_guest_keeps_its_user_signs_out_and_another_device_signs_in_to_it_with_the_cloud_data()
    {
        await using var service = await LiveService.StartAsync();
        using var phone = new BackendWorld(service.Address);
        Assert.True(phone.RunUntil(() => AccountManager.IsLoggedIn));
        var guest = AccountManager.UserId;

        var linked = false;
        BackendWorld.Accounts.LinkWithEmail(Email, Password, code => Assert.Fail("link refused: " + code), () => Assert.Fail("link failed"), () => linked = true);
        Assert.True(phone.RunUntil(() => linked));
        Assert.Equal(guest, AccountManager.UserId);
        Assert.Equal("player@example.com", AccountManager.Email);
        Assert.Equal(AccountStatus.Account, AccountManager.Status);
        // Linking keeps the same user and raises no login event, so the guest's sign-in is still
        // the only entry.
        Assert.Equal([false], phone.Logins);

        ServiceAccountProvider.Instance!.Logout();
        Assert.False(ServiceAccountProvider.Instance.IsLoggedIn);
        // Nothing here asks for a sign-in: after a logout the next guest sign-in follows by itself
        // as frames run, and it adds the second false.
        Assert.True(phone.RunUntil(() => AccountManager.IsLoggedIn));
        Assert.Equal(AccountStatus.Guest, AccountManager.Status);
        Assert.Equal([false, false], phone.Logins);

        // A world with settings of its own acts as another device and gets a different guest. From
        // here on the static account state is the tablet's.
        using var tablet = new BackendWorld(service.Address);
        Assert.True(tablet.RunUntil(() => AccountManager.IsLoggedIn));
        Assert.NotEqual(guest, AccountManager.UserId);
        var provider = ServiceAccountProvider.Instance;
        var loggedIn = 0;
        provider.onLogin.AddListener(() => loggedIn++);
        // The spaces and changed casing must not keep the address from matching the linked one.
        provider.email = " player@example.COM ";
        provider.password = Password;
        provider.Login(ServiceAccountProvider.LoginType.BackendLogin);

        // Login empties the password field at once, before the service answers, so a caller has to
        // fill it in again before another attempt.
        Assert.Empty(provider.password);
        Assert.True(tablet.RunUntil(() => loggedIn == 1));
        Assert.Equal(guest, AccountManager.UserId);
        Assert.Equal([false, true], tablet.Logins);
        // The guest's app_start was the first; changing user brings a second, this time with
        // ForceUpdate set and the linked user's profile.
        Assert.True(tablet.RunUntil(() => tablet.AppStarts.Count == 2));
        Assert.True(tablet.AppStarts[1].ForceUpdate);
        Assert.Equal(guest, tablet.AppStarts[1].Data!.Profile!.Id);
    }

    [Fact]
    public async Task Refusals_reach_the_provider_and_leave_the_current_user_signed_in()
    {
        await using var service = await LiveService.StartAsync();
        using var owner = new BackendWorld(service.Address);
        Assert.True(owner.RunUntil(() => AccountManager.IsLoggedIn));
        var done = false;
        BackendWorld.Accounts.LinkWithEmail(Email, Password, null, null, () => done = true);
        Assert.True(owner.RunUntil(() => done));

        using var other = new BackendWorld(service.Address);
        Assert.True(other.RunUntil(() => AccountManager.IsLoggedIn));
        var guest = AccountManager.UserId;
        var provider = ServiceAccountProvider.Instance!;
        var claimed = 0;
        var general = 0;
        var loginErrors = 0;
        provider.OnAccountAlreadyClaimed.AddListener(() => claimed++);
        provider.OnGeneralAuthError.AddListener(() => general++);
        provider.onLoginError.AddListener(() => loginErrors++);

        provider.email = Email;
        provider.password = "another password";
        // The address is already linked by the other world, and that decides the refusal: the
        // different password still gives EmailAlreadyInUse, not InvalidCredential.
        provider.Login(ServiceAccountProvider.LoginType.BackendLink);
        Assert.True(other.RunUntil(() => claimed == 1));
        Assert.Equal(AuthErrorCode.EmailAlreadyInUse, AccountManager.LastErrorCode);

        provider.email = Email;
        provider.password = "a wrong password";
        provider.Login(ServiceAccountProvider.LoginType.BackendLogin);
        Assert.True(other.RunUntil(() => loginErrors == 1));
        Assert.Equal(AuthErrorCode.InvalidCredential, AccountManager.LastErrorCode);

        // Each refusal went to its own event, so the general one stayed silent, and the single
        // login entry shows the guest was never replaced.
        Assert.Equal(0, general);
        Assert.Equal(guest, AccountManager.UserId);
        Assert.Equal(AccountStatus.Guest, AccountManager.Status);
        Assert.Equal([false], other.Logins);
    }

    [Fact]
    public async Task Unlinking_leaves_the_user_signed_in_as_a_guest_and_the_account_unusable()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
        var done = false;
        BackendWorld.Accounts.LinkWithEmail(Email, Password, null, null, () => done = true);
        Assert.True(world.RunUntil(() => done));

        // The flag is reused, so without this reset the wait below would end at once.
        done = false;
        BackendWorld.Accounts.Unlink(AccountManager.SERVICE_PROVIDER_ID, () => done = true, (code, message) => Assert.Fail($"unlink failed: {code} {message}"));
        Assert.True(world.RunUntil(() => done));
        Assert.Null(AccountManager.Email);
        Assert.Equal(AccountStatus.Guest, AccountManager.Status);

        // Starts as null so that the wait can tell no answer yet from any error code.
        AuthErrorCode? refused = null;
        BackendWorld.Accounts.SignInWithEmail(Email, Password, true, onError: (code, _) => refused = code);
        Assert.True(world.RunUntil(() => refused is not null));
        Assert.Equal(AuthErrorCode.InvalidCredential, refused);
    }

    [Fact]
    public async Task An_expired_or_refused_access_token_is_refreshed_once_and_the_call_goes_through()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        // Waits for app_start and not just for the login, so that this automatic call is over
        // before the session is tampered with.
        Assert.True(world.RunUntil(() => world.AppStarts.Count == 1));
        var auth = AccountManager.Auth!;
        var first = auth.Session!;

        // Run out: refreshed before the call. Then a token the service never issued: refused with 401, refreshed, sent again.
        auth.SetSession(first with { AccessTokenExpiresAt = DateTimeOffset.UtcNow.AddMinutes(-1) });
        Assert.NotNull(world.Await<object>(done => BackendWorld.Functions.GetGameProfile(profile => done(profile!), error => Assert.Fail(error?.Message))));
        var second = auth.Session!;
        // A refresh replaces the refresh token as well, so a changed one is the proof that a
        // refresh took place.
        Assert.NotEqual(first.RefreshToken, second.RefreshToken);

        // The expiry time of the second session is kept, so the token still looks valid locally
        // and only the service's answer can bring about the refresh.
        auth.SetSession(second with { AccessToken = "not-a-token" });
        Assert.NotNull(world.Await<object>(done => BackendWorld.Functions.GetGameProfile(profile => done(profile!), error => Assert.Fail(error?.Message))));
        Assert.NotEqual(second.RefreshToken, auth.Session!.RefreshToken);
        Assert.Equal(first.UserId, auth.Session.UserId);

        // The rotated token is what the next launch uses.
        Assert.True(world.RunUntil(() => world.Test.World.Settings.GetString(AccountManager.SESSION_KEY).Contains(auth.Session!.RefreshToken, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_session_the_service_no_longer_accepts_gives_way_to_a_new_guest_sign_in()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
        var auth = AccountManager.Auth!;
        var user = AccountManager.UserId;

        // With no access token the call needs a refresh first, and the service refuses this
        // refresh token. The call therefore ends in its error callback.
        auth.SetSession(auth.Session! with { AccessToken = null, RefreshToken = "revoked-or-forged" });
        var failed = world.Await<object>(done => BackendWorld.Functions.GetGameProfile(_ => Assert.Fail("answered with a forged session"), error => done(error!)));

        Assert.NotNull(failed);
        // Being logged in is not enough to wait for, since that can still hold with the forged
        // session; the token must have changed too.
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn && auth.Session!.RefreshToken != "revoked-or-forged"));
        // The same device gets its former guest back, yet the sign-in is announced as a second
        // login.
        Assert.Equal(user, AccountManager.UserId);
        Assert.Equal([false, false], world.Logins);
    }
}
