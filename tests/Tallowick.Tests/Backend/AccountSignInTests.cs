/*
 * Follows the sign-in that begins by itself when a BackendWorld is created: on a first launch,
 * with a kept session, and with a service that is down, still starting or absent. A successful
 * sign-in raises the login event, recorded in Logins, and the app_start answers that follow are
 * collected in AppStarts. Other tests use the signed-in session to check how callable functions
 * deliver answers and errors. Answers arrive only while frames run, so the tests wait with
 * RunUntil, which gives false when its condition isn't met within the frame limit.
 */
using Engine.Logging;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Tallowick.Tests.Backend;

/// <summary>The automatic sign-in at start and the login event's "app_start", against the real service.</summary>
public sealed class AccountSignInTests
{
    [Fact]
    public async Task A_first_launch_signs_in_as_a_guest_once_and_app_start_brings_a_new_profile()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);

        Assert.True(world.RunUntil(() => world.AppStarts.Count > 0), "app_start never answered");
        Assert.Equal([false], world.Logins);
        Assert.True(AccountManager.IsLoggedIn);
        Assert.Equal(AccountStatus.Guest, AccountManager.Status);
        var start = world.AppStarts[0];
        Assert.False(start.ForceUpdate);
        Assert.Equal(0, start.Data!.Profile!.VersionNumber);
        Assert.Equal(AccountManager.UserId, start.Data.Profile.Id);

        // The device's secret: 32 random bytes, base64url, kept with the settings and never logged.
        var secret = world.Test.World.Settings.GetString(DeviceSecret.DEVICE_ID_KEY);
        // Base64url carries 6 bits a character, so 256 bits need 43 of them without padding: 42
        // hold 252 bits and the last one holds the remaining 4.
        Assert.Equal(43, secret.Length);
        Assert.True(DeviceSecret.IsWellFormed(secret));
        Assert.False(world.Logged(secret), "the device's secret reached the log");
        Assert.False(world.Logged(AccountManager.Auth!.Session!.RefreshToken), "a token reached the log");
    }

    [Fact]
    public async Task A_relaunch_announces_the_kept_user_at_once_without_signing_in_again()
    {
        await using var service = await LiveService.StartAsync();
        using var first = new BackendWorld(service.Address);
        Assert.True(first.RunUntil(() => AccountManager.IsLoggedIn));
        var user = AccountManager.UserId;
        // Kept as raw text, so that the comparison after the relaunch also notices a session that
        // was replaced by another for the same user.
        var kept = first.Test.World.Settings.GetString(AccountManager.SESSION_KEY);

        using var second = first.Relaunch(service.Address);

        // Announced in the start-up frame itself: no request was needed for it.
        Assert.Equal([false], second.Logins);
        Assert.Equal(user, AccountManager.UserId);
        Assert.Equal(kept, second.Test.World.Settings.GetString(AccountManager.SESSION_KEY));
        Assert.True(second.RunUntil(() => second.AppStarts.Count > 0), "app_start never answered after the relaunch");
        Assert.Equal(user, second.AppStarts[0].Data!.Profile!.Id);
    }

    [Fact]
    public async Task A_handler_registered_after_sign_in_runs_at_once_and_hears_later_sign_ins()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
        var heard = new List<bool>();

        // A handler that comes late is called during registration with the flag of the login
        // already made, so it needs no check of its own for a signed-in user.
        AccountManager.RegisterOnAccountLoginEvent(heard.Add);
        Assert.Equal([false], heard);

        var linked = false;
        BackendWorld.Accounts.LinkWithEmail("late@example.com", "a long password", null, null, () => linked = true);
        Assert.True(world.RunUntil(() => linked));
        // Linking raised no event, so this sign-in supplies the second entry, even though it leads
        // to the user already signed in.
        BackendWorld.Accounts.SignInWithEmail("late@example.com", "a long password", true);
        Assert.True(world.RunUntil(() => heard.Count == 2));
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public async Task Answers_reach_their_callbacks_on_the_main_thread_during_a_frame()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
        var seen = new List<(int Thread, bool InFrame)>();

        // The error callback records a pair that can't match the assertion below, so a failed call
        // shows up as a wrong entry and not as a missing one.
        BackendWorld.Functions.GetGameProfile(_ => seen.Add((Environment.CurrentManagedThreadId, world.InFrame)), _ => seen.Add((-1, false)));
        // A null success callback must be tolerated. This call adds nothing when it succeeds,
        // which is why three calls are expected to leave two entries.
        BackendWorld.Functions.GetGameProfile(null, _ => seen.Add((-1, false)));
        // Fails on purpose, so that the error path is held to the same rule as the success path:
        // main thread, inside a frame.
        BackendWorld.Functions.InvokeCloudFunction<ReturnGameProfile>("no_such_function", null, _ => seen.Add((Environment.CurrentManagedThreadId, world.InFrame)), null);

        Assert.True(world.RunUntil(() => seen.Count == 2));
        Assert.All(seen, call => Assert.Equal((world.MainThread, true), call));
    }

    [Fact]
    public async Task The_services_refusals_reach_the_error_callback_with_status_and_message()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn));
        var completed = false;

        var unknown = world.Await<CallableError>(done => BackendWorld.Functions.InvokeCloudFunction<ReturnGameProfile>("no_such_function", _ => completed = true, error => done(error!), null));
        // A new profile is at version 0, so 7 doesn't match and the update is refused. The details
        // then carry version_number.
        var stale = world.Await<CallableError>(done => BackendWorld.Functions.UpdatePlayerNickname("Snowy", 7, false, _ => completed = true, error => done(error!)));

        Assert.False(completed);
        Assert.Equal(FunctionErrorCode.NotFound, unknown.Status);
        Assert.Contains("no_such_function", unknown.Message, StringComparison.Ordinal);
        Assert.Equal(FunctionErrorCode.FailedPrecondition, stale.Status);
        Assert.NotNull(stale.Details);
        Assert.True(stale.Details!.ContainsKey("version_number"));
    }

    [Fact]
    public async Task Without_a_signed_in_user_calls_are_dropped_with_neither_callback()
    {
        // Nothing listens on the free port, so the automatic sign-in can't succeed and no user
        // exists when the calls are made.
        using var world = new BackendWorld(new Uri($"http://127.0.0.1:{LiveService.FreePort()}/"));
        var called = 0;

        BackendWorld.Functions.GetLeaderboard(_ => called++, _ => called++);
        CloudFunction.AppStart(_ => called++, _ => called++);
        // Thirty frames give a queued or late callback the chance to run before the count is
        // checked.
        world.Step(30);

        Assert.False(AccountManager.IsLoggedIn);
        Assert.Equal(0, called);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task An_unreachable_service_is_tried_again_with_growing_pauses_until_it_answers()
    {
        // The port is chosen before any service runs, so that one started later appears at the
        // very address the world keeps trying.
        var port = LiveService.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var world = new BackendWorld(address);
        var accounts = BackendWorld.Accounts;

        Assert.True(world.RunUntil(() => AccountManager.Status == AccountStatus.WaitingToRetry));
        // The first pause is the base value; the next failure doubles it, as the wait below shows.
        Assert.Equal(accounts.signInRetrySeconds, AccountManager.NextRetrySeconds);
        Assert.Equal(AuthErrorCode.NetworkRequestFailed, AccountManager.LastErrorCode);

        // The pause is real time on the world's clock: 60 frames a second.
        Assert.True(world.RunUntil(() => AccountManager.NextRetrySeconds == accounts.signInRetrySeconds * 2, 2000));
        // Doubling stops at the maximum: by attempt 20 it would have gone far past it.
        Assert.Equal(accounts.signInRetryMaxSeconds, accounts.RetryDelay(20));
        Assert.Empty(world.Logins);

        await using var service = await LiveService.StartAsync(port);
        // The service may come up in the middle of a pause, so the limit has to outlast it: 2000
        // frames are about 33 seconds on the world's clock.
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn, 2000), "the sign-in was never tried again");
        Assert.Equal([false], world.Logins);
        Assert.Equal(AccountStatus.Guest, AccountManager.Status);
        // An outage that is being retried must not be logged as an error.
        Assert.Equal(0, world.Test.Count(LogLevel.Error));
    }

    [Fact]
    public async Task A_service_still_starting_is_waited_for_frame_by_frame_and_then_signed_in_to()
    {
        // Lets the test decide when the address becomes known. It is handed over in beforeStart,
        // because the backend has to find the pending task when it starts.
        var starting = new TaskCompletionSource<Uri?>();
        using var world = new BackendWorld(null, beforeStart: () => BackendManager.PendingServiceAddress = starting.Task);
        // The task is completed only further down in this same method, so a start that blocked on
        // it would never get here.
        world.Step(20);
        Assert.False(BackendManager.IsReady);

        await using var service = await LiveService.StartAsync();
        starting.SetResult(service.Address);

        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn), "the sign-in never followed the service's start");
        Assert.Equal([false], world.Logins);
    }

    [Fact]
    public void Without_a_service_address_the_backend_stays_offline_and_nothing_is_tried()
    {
        using var world = new BackendWorld(null);
        world.Step(30);

        Assert.False(BackendManager.IsReady);
        Assert.Equal(AccountStatus.Offline, AccountManager.Status);
        // The device's secret is made only when a sign-in is attempted, so its absence from the
        // settings shows that none was.
        Assert.False(world.Test.World.Settings.HasKey(DeviceSecret.DEVICE_ID_KEY));
    }
}
