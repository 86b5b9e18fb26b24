/*
 * Drives whole scenes of the game frame by frame through a GameSceneWorld and checks what the
 * player would see: scene changes, popups, counters, the rank card and stored values. A test
 * builds its own world, moves it on with Host.Step, RunFor or RunUntil, and then reads components
 * it finds in that world. Where stored state matters, the world is given a temporary folder: the
 * test writes the settings there before launch, or disposes one world and opens another on the
 * same folder to act as the next launch. Log and Popup are reached through static members, so log
 * counts are compared with a baseline.
 */
using Engine.Device;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Events;
using Tallowick.Notifications;
using Tallowick.Pooling;
using Tallowick.Scenes;
using Tallowick.UI;

namespace Pellam.Tests.Scenes;

public sealed class SceneFlowTests
{
    [Fact]
    public void Start_up_opens_the_menu_behind_the_loading_screen_then_play_and_menu_change_scenes_once_each()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Startup);
        var loads = new List<string>();
        // Subscribed once the start-up scene is already in place, so the list compared at the end
        // begins with Menu.
        game.World.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        // This reference is kept because the screen is asked about again after it has hidden
        // itself, when a search for active objects would miss it.
        var loading = game.World.FindObjectOfType<LoadingDisplay>(includeInactive: true)!;
        var services = game.World.FindObjectOfType<ApplicationManager>()!;
        Assert.True(loading.IsShowing);

        // RunUntil stops at its limit and returns false, which turns a change that never happens
        // into the message here instead of an endless loop.
        Assert.True(game.Host.RunUntil(() => game.World.FindObjectOfType<MenuDirector>() is not null, 300), "the menu never opened");
        // The menu exists before the loading screen has left, so this is a separate wait. Play is
        // pressed only on an uncovered menu.
        Assert.True(game.Host.RunUntil(() => !loading.SceneObject.ActiveSelf, 300), "the loading screen stayed up over the menu");
        var menu = game.World.FindObjectOfType<MenuDirector>()!;

        // A second press while the change is pending does not ask again.
        menu.Play();
        // Nothing is stepped between the two presses, so the second meets a change still pending.
        // The single Game entry in the load list below is what shows it was ignored.
        menu.Play();
        Assert.True(SceneControls.ChangePending);
        game.Host.Step(2);
        Assert.True(loading.IsShowing);

        // The bar moves forward through the pause and the load until the game is in.
        var progress = new List<float>();
        Assert.True(game.Host.RunUntil(
            () =>
            {
                // The condition doubles as the sampler: a value is recorded at each check,
                // including the one that finds the game scene in.
                progress.Add(TaskObserver.GetLoadedPercent(TaskObserver.LOADING_GENERIC));
                return game.World.FindObjectOfType<GameDirector>() is not null;
            },
            300), "the game never opened");
        // The low first sample and the high maximum together show that the bar really travelled. A
        // bar stuck at one value would pass the ordering check below by itself.
        Assert.True(progress[0] < 0.2f && progress.Max() > 0.6f, string.Join(", ", progress));
        // The last sample is left out, because it was taken in the check that found the game
        // already open and need not continue the rise. With five samples, indexes 1 to 3 are
        // compared and index 4 is not.
        for (var i = 1; i < progress.Count - 1; i++)
        {
            Assert.True(progress[i] >= progress[i - 1], string.Join(", ", progress));
        }

        var director = game.World.FindObjectOfType<GameDirector>()!;
        game.Host.Step(2);
        Assert.True(director.Playing, "the game scene starts a run at once");
        Assert.Null(game.World.FindObjectOfType<MenuDirector>());

        director.BackToMenu();
        // The same double request as with Play, this time for the way back.
        director.BackToMenu();
        Assert.True(game.Host.RunUntil(() => game.World.FindObjectOfType<MenuDirector>() is not null, 300), "the menu did not come back");
        // The extra steps leave time for a second, unwanted load to show up in the list.
        game.Host.Step(30);

        // A change loads its main scene and then Overlay, so three changes give three pairs. A
        // repeated request would add another pair.
        Assert.Equal(["Menu", "Overlay", "Game", "Overlay", "Menu", "Overlay"], loads);
        // The same instance as at start-up must still be there, which shows that the services
        // outlive the scene changes and are not built again by them.
        Assert.Same(services, game.World.FindObjectOfType<ApplicationManager>());
        Assert.Equal(["Menu", "Overlay"], SceneControls.LoadedSceneNames);
    }

    [Fact]
    public void An_achievement_completed_while_the_game_starts_is_announced_on_the_menu()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-startup-achievement-").FullName;
        try
        {
            // The progress is stored as 3 while the completed mark is still 0, so completing the
            // achievement is left to the start-up itself. The file has to exist before the world
            // opens.
            File.WriteAllText(Path.Combine(folder, "settings.json"), """{"format":1,"entries":{"Achievement5001":{"int":3},"AchievementCompleted5001":{"int":0}}}""");
            var errors = new List<string>();
            void Capture(LogLine line)
            {
                if (line.Level >= LogLevel.Error)
                {
                    errors.Add(line.Message);
                }
            }

            // Attached before the world is built so that errors during start-up are caught. The
            // event is static, so the handler must come off in the finally block or it would go on
            // collecting lines from later tests.
            Log.LineWritten += Capture;
            try
            {
                // Disposed at the end of the inner try block, before the handler is removed, so
                // errors logged while closing count too.
                using var game = new GameSceneWorld(folder, scene: GameScenes.Startup);
                var announced = new List<string?>();
                Popup.OnShowPopupEvent += data => announced.Add(data.Title);
                Assert.True(game.Host.RunUntil(() => announced.Count > 0, 600), "the announcement never came");
                Assert.True(Popup.GetPopup(GameAchievements.PopupType).IsShowing);
                var queues = new List<SequenceManager>();
                game.World.FindObjectsOfType(queues, includeInactive: true);
                // Exactly one queue may exist, hidden ones included, after the start-up and menu
                // scenes have both been loaded.
                Assert.Single(queues);
            }
            finally
            {
                Log.LineWritten -= Capture;
            }

            Assert.Empty(errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_sky_reaches_both_edges_of_a_very_wide_window()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        // At 2400 by 500 the window is 4.8 times as wide as it is high. The size is set while the
        // world is running, so the two steps give the sky time to follow it.
        game.World.Rendering.ScreenWidth = 2400;
        game.World.Rendering.ScreenHeight = 500;
        game.Host.Step(2);

        var fit = game.World.FindObjectOfType<SkyFit>()!;
        // HalfWidth reaches from the middle of the view to one edge, so it is doubled. The sky may
        // be wider than the view but not narrower.
        Assert.True(fit.sky!.Size.X >= fit.view!.HalfWidth * 2f, $"the sky is {fit.sky.Size.X} wide in a view {fit.view.HalfWidth * 2f} wide");
    }

    [Fact]
    public void The_loading_screen_title_lies_where_the_menu_title_is_so_the_fade_between_them_shows_one()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Startup);
        Assert.True(game.Host.RunUntil(() => game.World.FindObjectOfType<MenuScreens>() is not null, 300), "the menu never opened");
        game.Host.Step();
        var titles = new List<UiText>();
        // Hidden objects are included so that the loading screen's title is found whether or not
        // that screen has already gone.
        game.World.FindObjectsOfType(titles, includeInactive: true);
        var shown = titles.FindAll(text => text.SceneObject.Name == "Title" && text.Text == "Pellam");

        // The count comes first: with one title missing there would be nothing to compare, and
        // with a third the pair compared could be the wrong one.
        Assert.Equal(2, shown.Count);
        Assert.Equal(shown[0].Rect.ScreenRect, shown[1].Rect.ScreenRect);
    }

    [Fact]
    public void Rotate_on_the_menu_turns_the_screen_and_the_next_launch_opens_turned()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-rotate-").FullName;
        try
        {
            // The folder is empty here, so the first check shows the default orientation, portrait
            // at 540 by 960.
            using (var game = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                Assert.Equal((540, 960), (game.World.Rendering.ScreenWidth, game.World.Rendering.ScreenHeight));
                game.World.FindObjectOfType<OrientationButton>()!.Rotate();
                // The step lets the request take effect: the device then reports landscape, and
                // the screen's width and height have changed places.
                game.Host.Step();
                Assert.Equal(ScreenOrientation.LandscapeLeft, game.World.Device.RequestedOrientation);
                Assert.Equal((960, 540), (game.World.Rendering.ScreenWidth, game.World.Rendering.ScreenHeight));
            }

            // The first world has been disposed by now, so the turned size can only come from what
            // it left in the folder.
            using (var relaunched = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                Assert.Equal((960, 540), (relaunched.World.Rendering.ScreenWidth, relaunched.World.Rendering.ScreenHeight));

                // And back: portrait is kept for the launch after.
                relaunched.World.FindObjectOfType<OrientationButton>()!.Rotate();
                relaunched.Host.Step();
            }

            using var again = new GameSceneWorld(folder, scene: GameScenes.Menu);
            Assert.Equal((540, 960), (again.World.Rendering.ScreenWidth, again.World.Rendering.ScreenHeight));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_run_that_reached_level_ten_asks_for_a_rating_once_and_rate_now_opens_the_store_page()
    {
        using var game = new GameSceneWorld();
        var opened = new List<string>();
        // Takes the place of the real opener, so the address is recorded and no browser starts.
        // Returning true reports that the page was opened.
        game.World.Device.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        // Raising the event directly reaches its listeners without having to play a run to its
        // end.
        var fail = GameTestWorld.Asset<GlobalEvent>("(Game) Fail");
        var popup = Popup.GetPopup("Rate");

        // Level 9 is just short of the limit and 12 is past it; the same event is raised both
        // times, so only the level can explain the different outcome.
        game.Controller.level.SetPoints(9);
        fail.InvokeGlobal();
        game.Host.Step(5);
        Assert.False(popup.IsShowing, "a run short of level ten does not ask");

        game.Controller.level.SetPoints(12);
        fail.InvokeGlobal();
        game.Host.Step(5);
        Assert.True(popup.IsShowing);
        Assert.Equal("Enjoying Pellam?", popup.title!.Text);
        popup.confirmButton!.Press();
        game.Host.Step(30);

        Assert.False(popup.IsShowing);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tallowick.pellam"], opened);
        // The stored 1 marks the request as made.
        Assert.Equal(1, PersistentData.GetInt(RateAppController.RateAppPrefsKey, 0));

        // The level is still 12, so nothing but the stored mark can keep the popup closed this
        // time.
        fail.InvokeGlobal();
        game.Host.Step(5);
        Assert.False(popup.IsShowing, "the request is made once");
    }

    [Fact]
    public void Snow_keeps_falling_from_its_pool_without_running_out()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        // The counter also holds errors logged earlier, so only its growth during this test is
        // checked.
        var errors = Log.ErrorCount;
        game.Host.RunFor(30);

        var flakes = new List<Snowflake>();
        game.World.FindObjectsOfType(flakes);
        // Only active flakes are counted. The lower bound shows that the snow has not dried up
        // after thirty seconds, and the upper one that no flakes exist beyond the pool.
        Assert.InRange(flakes.Count, 100, Snowfall.PoolSize);
        var camera = game.World.Rendering.MainCamera!;
        // A count alone would also pass if the flakes had piled up out of sight, so at least one
        // must lie within the 960 pixel height of the portrait screen.
        Assert.Contains(flakes, flake => camera.WorldToScreen(flake.Transform.Position).Y is > 0 and < 960);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void The_coin_counter_counts_up_to_a_new_balance_and_a_swish_streak_shows_its_length()
    {
        using var game = new GameSceneWorld();
        var coins = game.Director.coins!;
        var text = game.Director.screens!.coinsText!;
        coins.SetPoints(0);
        // Lets any count still running from the opening balance finish, so the next one starts
        // from a settled 0.
        game.Host.Step(60);
        Assert.Equal("0", text.Text);

        coins.AddPoints(40);
        game.Host.Step();
        var first = int.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture);
        // One step into the count the text must be strictly between the old and new balance: 0
        // would mean it had not started, 40 that it had jumped.
        Assert.InRange(first, 1, 39);
        // The extra tenth of a second puts the check safely past the end of the count.
        game.Host.RunFor(CoinCounter.CountSeconds + 0.1);
        Assert.Equal("40", text.Text);

        var streak = game.Director.streak!;
        var panel = game.World.FindObjectOfType<Tallowick.Scoring.ComboDisplay>(includeInactive: true)!;
        // The streak grows to 1 and scores one point, then to 2 and scores another. The panel's +3
        // rather than +2 fits a point counting times the streak length: 1 x 1 + 1 x 2.
        streak.IncrementCombo(1);
        streak.AddPoints(1);
        streak.IncrementCombo(1);
        streak.AddPoints(1);
        game.Host.Step();
        Assert.True(panel.IsShowing);
        Assert.Equal("Combo x2", panel.counterDisplay!.display!.Text);
        Assert.Equal("+3", panel.scoreDisplay!.display!.Text);

        // Ending the streak pays its 3 points into the balance, so the counter goes from 40 to 43.
        streak.EndCombo();
        game.Host.RunFor(CoinCounter.CountSeconds + 0.1);
        Assert.Equal("43", text.Text);
    }

    [Fact]
    public void After_a_good_run_the_menu_fills_the_rank_card_rank_by_rank_and_announces_the_new_rank_once()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-rank-").FullName;
        try
        {
            // No frames are stepped in this block. It only leaves the two values in the folder,
            // and disposing the world ends this launch before the next one reads them.
            using (new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                // A run reached level 7; the card last showed level 2.
                ((Tallowick.Scoring.Score)Key.GetKey("(Score) Best Level")!).SetPoints(7);
                PersistentData.SetInt(MenuDirector.RankShownKey, 2);
            }

            using (var menu = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                var card = menu.Menu!.rankDisplay!;
                var banner = menu.Menu.rankUp!;
                menu.Host.Step(2);
                // Until the delay has passed the card keeps the rank that belongs to the stored
                // level 2, so the player sees it start from where it was last left.
                Assert.Equal("RANK_0", card.ShownRank!.name);
                Assert.False(banner.IsShowing);

                menu.Host.RunFor(MenuDirector.RankDelay + 0.1);
                Assert.True(card.Filling);
                Assert.True(banner.IsShowing);
                // The banner names the rank finally reached while the card below it is still
                // filling.
                Assert.Equal("Courier", banner.header!.Text);

                // Allows one fill for each rank the card passes through, from RANK_0 to RANK_2.
                menu.Host.RunFor(3 * card.animateTime);
                Assert.False(card.Filling);
                Assert.Equal("RANK_2", card.ShownRank!.name);
                Assert.Equal(7f, card.BarValue);
                Assert.Equal("Courier", menu.World.FindObjectOfType<RankNameLabel>()!.nameText!.Text);
                // The stored level has moved from 2 to 7. This is what keeps the next visit quiet.
                Assert.Equal(7, PersistentData.GetInt(MenuDirector.RankShownKey, 0));
            }

            // Announced once: another visit with the same best level shows no banner.
            using var again = new GameSceneWorld(folder, scene: GameScenes.Menu);
            // Waits well past the delay, so a banner shown a second time would be up by now.
            again.Host.RunFor(MenuDirector.RankDelay + 0.5);
            Assert.False(again.Menu!.rankUp!.IsShowing);
            Assert.Equal("RANK_2", again.Menu.rankDisplay!.ShownRank!.name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Negative_stored_counters_are_clamped_on_load_with_one_warning_each_and_the_menu_runs_clean()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-negative-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, Engine.Settings.StoredSettings.DefaultFileName), """{"format":1,"entries":{"Score2002":{"int":-5},"Score2004":{"int":-3}}}""");
            // Both counters carry on from earlier tests, so they are noted before the launch and
            // compared by difference.
            var warnings = Log.WarningCount;
            var errors = Log.ErrorCount;

            using (var menu = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                menu.Host.RunFor(MenuDirector.RankDelay + 1);
                Assert.Equal(0, ((Tallowick.Scoring.Score)Key.GetKey("(Score) Best Level")!).Value);
                Assert.Equal(0, ((Tallowick.Scoring.Score)Key.GetKey("(Score) Coins")!).Value);
                // The fallback of -1 tells a stored 0 from a missing entry, which would come back
                // as -1.
                Assert.Equal(0, PersistentData.GetInt("Score2002", -1));
            }

            Assert.Equal(errors, Log.ErrorCount);
            // Two negative entries give two warnings, one for each.
            Assert.Equal(warnings + 2, Log.WarningCount);

            // The clamped values were stored: the next start has nothing to warn about.
            using (new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                // The total must not move on the second start. Had the zeros not been written
                // back, two more warnings would make it four above the baseline.
                Assert.Equal(warnings + 2, Log.WarningCount);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
