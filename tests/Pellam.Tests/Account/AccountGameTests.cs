/*
 * Runs the whole game against a live service, after that service has stopped, and with none
 * configured. The two outage tests follow one path: an online world signs in and is disposed, the
 * service stops, and a second world opens on the same folder and address, so it finds the kept
 * session but gets no answers. RunWhileWaiting drives the frames and gives real network answers
 * time to arrive. AccountManager, CloudFunction and SequenceManager are reached through static
 * members, so a world is disposed before the next one is created.
 */
using Pellam.Tests.Game;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Account;

/// <summary>The game with its service: signed in while it runs, and playing on when the service goes away.</summary>
public sealed class AccountGameTests
{
    [Fact]
    public async Task The_game_keeps_playing_when_its_service_goes_away_and_calls_fail_into_their_error_callbacks()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-account-").FullName;
        try
        {
            var service = await LiveService.StartAsync();
            // Taken while the service runs, and used again after it stops so that the second world
            // calls an address where it no longer answers.
            var address = service.Address;
            // The block ends the first world before the service stops and before the second world
            // opens the same folder.
            using (var online = new GameSceneWorld(folder, backend: address))
            {
                Assert.True(RunWhileWaiting(online, () => AccountManager.IsLoggedIn), "the game never signed in");
                Assert.True(online.Controller.Account.IsLoggedIn);
            }

            await service.DisposeAsync();
            using var offline = new GameSceneWorld(folder, backend: address);

            // The kept session counts as signed in; every call now fails, and the game does not care.
            Assert.True(offline.Controller.Account.IsLoggedIn);
            var player = offline.StartAutoplay();
            CallableError? failed = null;
            CloudFunction.Instance!.GetLeaderboard(_ => Assert.Fail("answered without a service"), error => failed = error);
            // One wait covers both conditions: the call has to fail and play has to get through
            // three levels within 6000 frames, so an outage that stalled the game would show here.
            Assert.True(RunWhileWaiting(offline, () => failed is not null && offline.Director.LevelsPassed >= 3, 6000), $"passed {offline.Director.LevelsPassed} levels in {player.Throws} throws");
            Assert.Equal(FunctionErrorCode.Unavailable, failed!.Status);
        }
        finally
        {
            // The offline world is declared inside the try, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_failed_call_shows_the_backend_popup_once_while_it_waits_and_its_handler_goes_with_the_scene()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-account-").FullName;
        try
        {
            var service = await LiveService.StartAsync();
            var address = service.Address;
            using (var online = new GameSceneWorld(folder, backend: address))
            {
                Assert.True(RunWhileWaiting(online, () => AccountManager.IsLoggedIn), "the game never signed in");
            }

            await service.DisposeAsync();
            using var offline = new GameSceneWorld(folder, backend: address);
            var popups = new List<Tallowick.UI.Popup>();
            // Inactive objects are included because the popup has not been shown yet.
            offline.World.FindObjectsOfType(popups, includeInactive: true);
            var popup = popups.Single(found => found.popupType == BackendPopupBuilder.POPUP_TYPE);
            var failures = 0;
            // Three calls fail close together, enough to show whether each would queue a popup of
            // its own.
            for (var i = 0; i < 3; i++)
            {
                CloudFunction.Instance!.GetLeaderboard(null, _ => failures++);
            }

            Assert.True(RunWhileWaiting(offline, () => failures == 3 && popup.Current is not null), "the popup never showed");
            var sequence = Tallowick.UI.SequenceManager.Instance!;
            // All three failures have been counted by now, yet the queue may hold one builder of
            // this type.
            Assert.Single(sequence.queue, step => step is Tallowick.UI.PopupBuilder builder && builder.popupType == BackendPopupBuilder.POPUP_TYPE);
            Assert.Equal("Online services", popup.title!.Text);
            // One subscriber now is the baseline for the same check after the scene change.
            Assert.Equal(1, CloudFunction.OnFunctionError.Count);
            var handler = offline.World.FindObjectOfType<BackendEventHandler>();

            offline.World.Scenes.LoadScene(GameScenes.Menu);
            offline.Host.RunUntil(() => offline.World.Scenes.GetSceneByName(GameScenes.Overlay) is not null, 120);
            offline.Host.Step(5);
            // The new overlay's handler replaced the old one, which left with its scene.
            Assert.NotSame(handler, offline.World.FindObjectOfType<BackendEventHandler>());
            Assert.True(handler!.IsDestroyed);
            // A count of 2 would mean the old handler stayed subscribed after its scene went, and
            // 0 that the new one never subscribed.
            Assert.Equal(1, CloudFunction.OnFunctionError.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_service_the_game_runs_offline_and_its_account_says_so()
    {
        // No backend address is passed, which is what makes this world offline from the start.
        using var game = new GameSceneWorld();
        game.Host.Step(10);

        Assert.False(BackendManager.IsReady);
        Assert.False(game.Controller.Account.IsLoggedIn);
        Assert.Equal(AccountStatus.Offline, AccountManager.Status);
    }

    /// <summary>Steps frames, pausing a little now and then so the service's answers can arrive.</summary>
    private static bool RunWhileWaiting(GameSceneWorld game, Func<bool> done, int frames = 3000)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            game.Host.Step();
            // Simulated frames can run far faster than a network answer arrives. Sleeping on
            // frames 0, 10, 20 and so on gives 300 short pauses in the default 3000 frames.
            if (i % 10 == 0)
            {
                Thread.Sleep(1);
            }
        }

        // The loop tests before stepping, so this last look catches a condition met by the final
        // frame.
        return done();
    }
}
