/*
 * Takes `GameController` through whole runs: starting, passing and missing levels, restarting, and
 * keeping the best level. Each test decides the outcome of `CheckGame` by replacing
 * `CurrentPartPassed`, and moves game time with `test.Seconds` to let the delayed next level
 * arrive. An `EventLog` holds the events in the order they were raised, and recording achievements
 * and a recording online service show what the controller sent out. Where the log is made matters:
 * one made after `StartGame` does not contain "Start".
 */
using Engine.Scenes;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Events;

namespace Pellam.Tests.Gameplay;

public sealed class GameControllerTests
{
    [Fact]
    public void Starting_makes_the_controller_current_and_starts_the_level_over()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        var log = Events(game);
        // Creating the controller does not make it current; `StartGame` does.
        Assert.Null(GameController.Current);
        // Values other than zero, so that the reset can be seen.
        game.level.SetPoints(4);
        game.score.SetPoints(2);

        game.StartGame();

        Assert.Same(game, GameController.Current);
        Assert.Equal(0, game.level.Value);
        Assert.Equal(0, game.score.Value);
        Assert.True(game.IsTutorial);
        Assert.Equal(["Start"], log.Raised);
    }

    [Fact]
    public void A_passed_level_advances_feeds_the_achievements_and_raises_the_next_level_a_second_later()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        var (deliver, perfect) = (new RecordingAchievement(), new RecordingAchievement());
        game.deliverAchievements = [deliver];
        game.perfectAchievements = [perfect];
        game.CurrentPartPassed = () => true;
        game.StartGame();
        var log = Events(game);

        game.score.SetPoints(2);
        game.CheckGame(); // 2 points and the swish: perfect
        // 0.9 s and then 0.2 s close in on the one-second wait: nothing yet at 0.9, raised by 1.1.
        test.Seconds(0.9);
        Assert.Equal(["Win"], log.Raised);
        test.Seconds(0.2);
        Assert.Equal(["Win", "Next Level"], log.Raised);

        // Moving to the next level cleared the score, so the points are given again.
        game.score.SetPoints(2);
        game.DisableSwish();
        Assert.Equal(2, game.LevelScore);
        game.CheckGame(); // no swish: not perfect
        test.Seconds(1.1);

        Assert.Equal(2, game.level.Value);
        Assert.Equal(["add 1", "add 1"], deliver.Calls);
        // One call for two passed levels: the second had the same 2 points but no swish.
        Assert.Equal(["add 1"], perfect.Calls);
        Assert.True(game.swishAvailable);
        Assert.Equal(0, game.score.Value);
        Assert.Equal(["Win", "Next Level", "Win", "Next Level"], log.Raised);
    }

    [Fact]
    public void Restarting_during_the_wait_after_a_win_cancels_the_next_level()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        game.CurrentPartPassed = () => true;
        game.StartGame();
        var log = Events(game);

        game.CheckGame();
        test.Seconds(0.5);
        game.ResetGame();
        // Waits well past the moment the next level was due, so a delayed call that survived the
        // restart would show up in the log.
        test.Seconds(2);

        Assert.Equal(["Win", "Restart", "Start"], log.Raised);
        Assert.Equal(0, game.level.Value);
    }

    [Fact]
    public void Missing_the_tutorial_level_retries_it_without_ending_the_run()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        var online = new RecordingOnline(() => "");
        online.Attach(game);
        game.CurrentPartPassed = () => false;
        game.StartGame();
        var log = Events(game);

        game.CheckGame();
        test.Seconds(2);

        // Level 0 is the tutorial, so a miss raises no "Fail", and the empty online record shows
        // that nothing was uploaded.
        Assert.Equal(["Retry Level", "Show Tutorial"], log.Raised);
        Assert.Equal(0, game.level.Value);
        Assert.Empty(online.Calls);
    }

    // A run that misses on level 3: a new best (over 2) is stored and uploaded; an old best (5) stays.
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(5, 5, false)]
    public void A_missed_level_ends_the_run_with_the_best_level_in_the_forced_cloud_save(int best, int bestAfter, bool newBest)
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        var scoreAchievement = new RecordingAchievement();
        game.scoreAchievements = [scoreAchievement];
        // The text is built when a call is recorded, not here. It reads the saved value, so each
        // entry proves that the best level was stored before the call went out.
        var online = new RecordingOnline(() => $"best {game.bestLevel.SavedValue}");
        online.Attach(game);
        game.bestLevel.SetPoints(best);
        var passes = 3;
        // True three times and then false, so the fourth check is the miss.
        game.CurrentPartPassed = () => passes-- > 0;
        game.StartGame();
        for (var i = 0; i < 3; i++)
        {
            game.CheckGame();
            // Lets the next level arrive before the following check.
            test.Seconds(1.1);
        }

        // Made after the three wins, so the log holds just the end of the run.
        var log = Events(game);
        game.CheckGame();

        Assert.Equal(bestAfter, game.bestLevel.Value);
        Assert.Equal(newBest ? ["set 3"] : [], scoreAchievement.Calls);
        // The statistics go out before the save, and both are sent even when the best level did
        // not change.
        Assert.Equal([$"stats points=3 [best {bestAfter}]", $"save force=True [best {bestAfter}]"], online.Calls);
        Assert.Equal(["Fail"], log.Raised);
    }

    [Fact]
    public void Signed_out_or_with_the_leaderboard_failing_the_run_still_ends()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        var online = new RecordingOnline(() => "") { IsLoggedIn = false };
        online.Attach(game);
        game.StartGame();
        game.level.SetPoints(2);
        var log = Events(game);

        // Ends the run twice: first signed out, then signed in with a failing leaderboard. Both
        // raise "Fail", and together they leave one save and no statistics entry.
        game.EndGame();
        online.IsLoggedIn = true;
        online.FailLeaderboard = true;
        game.EndGame();

        Assert.Equal(["Fail", "Fail"], log.Raised);
        Assert.Equal(["save force=True []"], online.Calls);
        Assert.Equal(2, game.bestLevel.Value);
    }

    [Fact]
    public void The_best_level_of_an_ended_run_is_kept_across_a_restart()
    {
        // Not a `using` declaration, because `test` is assigned again after the restart and such a
        // variable is read-only. The `finally` block disposes whichever world is current.
        var test = new GameTestWorld();
        try
        {
            var game = test.Controller;
            var passes = 3;
            game.CurrentPartPassed = () => passes-- > 0;
            game.StartGame();
            for (var i = 0; i < 4; i++)
            {
                // No time passes between the checks, yet the best level ends at 3: the level
                // counts up with the pass itself and not with the delayed event.
                game.CheckGame();
            }

            Assert.Equal(3, game.bestLevel.Value);
            game.ResetGame();
            Assert.Equal(0, game.level.Value);
            Assert.Equal(3, game.bestLevel.Value);

            // The new world has a new controller, so the 3 it shows can come only from storage.
            // The level and `Current` are not carried over.
            test = test.Restart();
            Assert.Equal(3, test.Controller.bestLevel.Value);
            Assert.Equal(0, test.Controller.level.Value);
            Assert.Null(GameController.Current);
        }
        finally
        {
            test.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(7, 6, true)]
    public void The_best_sign_marks_the_level_that_would_equal_a_best_of_at_least_two(int best, int level, bool isBest)
    {
        using var test = new GameTestWorld();
        test.Controller.bestLevel.SetPoints(best);
        test.Controller.level.SetPoints(level);

        // True when the best is at least 2 and equals the level plus one: best 2 on level 1
        // counts, while best 1 on level 0 is too low.
        Assert.Equal(isBest, test.Controller.IsBest());
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    public void The_start_level_is_stored_from_text(string text, int stored)
    {
        using var test = new GameTestWorld();

        test.Controller.SetStartLevel(text);

        // The default of 0 differs from both stored values, so a missing entry would fail the
        // test.
        Assert.Equal(stored, PersistentData.GetInt(GameController.START_LEVEL_KEY, 0));
    }

    [Fact]
    public void Misuse_fails_before_changing_anything()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        game.StartGame();
        game.level.SetPoints(2);

        Assert.Throws<FormatException>(() => game.SetStartLevel("two"));
        // The text is parsed before anything is written, so a bad number leaves no key behind.
        Assert.False(PersistentData.HasKey(GameController.START_LEVEL_KEY));
        Assert.Throws<NotImplementedException>(game.OpenGame);
        Assert.Throws<NotImplementedException>(game.ExitGame);
        // Puts an event of a type `ResetGame` cannot cast into the field. The level still being 2
        // afterwards shows that the cast comes before the reset.
        game.nextGameEvent = game.winGameEvent;
        Assert.Throws<InvalidCastException>(game.ResetGame);
        Assert.Equal(2, game.level.Value);
    }

    [Fact]
    public void The_player_is_found_by_its_tag_and_cached_while_it_lives()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        // Finding nothing must not be remembered: the same call has to succeed once a tagged
        // object exists.
        Assert.Null(game.GetPlayer<Probe>());
        var first = test.World.CreateObject("Hero");
        first.Tag = GameController.PLAYER_TAG;
        var probe = first.AddComponent<Probe>();

        Assert.Same(probe, game.GetPlayer<Probe>());
        Assert.Same(first, game.Player);
        game.SendMessageToPlayer(nameof(Probe.Wave));
        Assert.Equal(1, probe.Waves);

        test.World.Destroy(first);
        // The step lets the removal take effect before a second player appears; the cached first
        // one must then be dropped.
        test.Host.Step();
        var second = test.World.CreateObject("Hero 2");
        second.Tag = GameController.PLAYER_TAG;
        var next = second.AddComponent<Probe>();
        Assert.Same(next, game.GetPlayer<Probe>());
        Assert.Same(second, game.Player);
    }

    /// <summary>
    /// Collects the events a run can raise. The log follows the order of raising, not the order of
    /// this list.
    /// </summary>
    private static EventLog Events(GameController game) => new(
        game.startGameEvent,
        game.restartGameEvent,
        game.retryLevelEvent,
        GameTestWorld.Asset<GlobalEvent>("(Game) Next Level"),
        game.failGameEvent,
        game.winGameEvent,
        game.showTutorialEvent);

    /// <summary>
    /// Counts calls of `Wave`, which shows that a message sent by method name reached the player's
    /// component.
    /// </summary>
    public sealed class Probe : Component
    {
        public int Waves { get; private set; }

        public void Wave() => Waves++;
    }
}
