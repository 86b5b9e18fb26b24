/*
 * Plays the real game scene on the headless host and checks how a run goes, ends and is saved.
 * Each test builds a GameSceneWorld, acts on it and steps frames until a condition holds or a
 * frame limit is reached. The throws come from the AutoPlayer component, from simulated mouse
 * input or from the virtual axes and button. Worlds opened on the same data folder share saved
 * progress, so the first must be disposed before the second is built.
 */
using System.Numerics;
using Engine.Input;
using Pellam.Tests.Support;
using Tallowick.Events;

namespace Pellam.Tests.Game;

public sealed class GameRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_autoplayer_passes_a_run_of_forty_levels_through_every_zone_in_twenty_thousand_frames(int seed)
    {
        using var game = new GameSceneWorld(seed: seed);
        var player = game.StartAutoplay();
        game.Host.Step(20_000);

        Assert.True(game.Director.BestRun >= 40, $"the best run passed {game.Director.BestRun} levels in {player.Throws} throws");
        var map = game.Director.map!;
        for (var i = 0; i < map.mapZones.Length; i++)
        {
            Assert.Contains(map.mapZones[i].name, map.ZonesPlayed);
        }

        // The two coin checks work as a pair: 40 levels paid at one coin each would satisfy this
        // one but fail the strict comparison below, which needs at least one level to have paid
        // more.
        Assert.True(game.Director.coins!.Value >= game.Director.LevelsPassed, "every passed level pays at least one coin");
        Assert.True(game.Director.coins.Value > game.Director.LevelsPassed, "clean swishes are perfect levels and pay a bonus");
    }

    [Fact]
    public void A_throw_that_misses_after_the_tutorial_ends_the_run_and_the_best_level_is_kept()
    {
        // Passing a folder in means GameSceneWorld does not own it, so disposing the first world
        // leaves the save for the second. The finally block deletes it instead.
        var folder = Directory.CreateTempSubdirectory("pellam-miss-").FullName;
        try
        {
            using (var game = new GameSceneWorld(folder))
            {
                var fail = GameTestWorld.Asset<GlobalEvent>("(Game) Fail");
                var log = new EventLog(fail);

                // Let the autoplayer clear the tutorial level, then take over.
                var auto = game.StartAutoplay();
                Assert.True(game.Host.RunUntil(() => game.Director.LevelsPassed >= 1, 3000));
                auto.Enabled = false;
                // Level 1 is the first on which a miss ends the run, since the tutorial at level 0
                // is only retried.
                Assert.True(game.Host.RunUntil(() => game.Director.player!.thrower!.Loaded && game.Controller.level.Value == 1, 600));
                game.Host.Step(60);

                // A drag down and to the left throws the gift backwards, away from the basket.
                game.Host.Input.MoveMouse(new Vector2(300, 500));
                game.Host.Input.PressMouse();
                // Frames pass between press, move and release so that the game sees a drag; done
                // within one frame, the three could not be told apart.
                game.Host.Step(2);
                game.Host.Input.MoveMouse(new Vector2(120, 560));
                game.Host.Step(2);
                game.Host.Input.ReleaseMouse();

                Assert.True(game.Host.RunUntil(() => log.Raised.Count > 0, 900), "the run did not end");
                Assert.Equal(["Fail"], log.Raised);
                Assert.False(game.Director.Playing);
                Assert.Equal(1, game.Controller.bestLevel.Value);
            }

            using var relaunched = new GameSceneWorld(folder);
            Assert.Equal(1, relaunched.Controller.bestLevel.Value);
            // The best level survives the relaunch while the run itself starts over from 0.
            Assert.Equal(0, relaunched.Controller.level.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_removed_gift_is_thrown_again_as_new()
    {
        using var game = new GameSceneWorld();
        var thrower = game.Director.player!.thrower!;
        game.Director.BeginRun();
        Assert.True(game.Host.RunUntil(() => thrower.Loaded, 300));
        game.Host.Step(60);

        // The aim is set before the button goes down, so the press already finds it in place.
        Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.SetAxis("Horizontal", -0.6f);
        Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.SetAxis("Vertical", 0.3f);
        Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.SetButtonDown("Fire1");
        game.Host.Step(2);
        var first = thrower.Gift!;
        Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.SetButtonUp("Fire1");

        // The tutorial level is retried after the miss, and the thrower is reloaded.
        Assert.True(game.Host.RunUntil(() => !first.SceneObject.ActiveSelf && thrower.Loaded, 900));
        Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.SetButtonDown("Fire1");
        game.Host.Step(2);

        var second = thrower.Gift!;
        // The same object comes back, so the checks below cover state that the first throw could
        // have left behind: activity, layer, body type and position.
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(second.Activated);
        Assert.True(second.Rbody!.IsKinematic);
        Assert.Equal(GameTemplates.GiftLayer, second.SceneObject.Layer);
        Assert.Equal(thrower.throwPoint!.Position, second.Transform.Position);
    }
}
