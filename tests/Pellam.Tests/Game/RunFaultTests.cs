/*
 * Exercises the level flow, pause, saving, part reset and camera walls. The first test uses the
 * bare controller of a GameTestWorld, with the pass check replaced, while the others open the
 * whole scene through GameSceneWorld and step its host. Tests that compare before and after wait
 * for a settled state first, such as a loaded thrower or a finished camera blend, since a reading
 * taken earlier would belong to the previous state.
 */
using Engine.Input;
using Engine.Physics2D;
using Pellam.Tests.Support;

namespace Pellam.Tests.Game;

/// <summary>The level flow, the screens and the map in the real game scene: faults a player met and the pause.</summary>
public sealed class RunFaultTests
{
    [Fact]
    public void A_swish_lost_on_a_missed_level_returns_after_a_tutorial_retry_and_a_new_run()
    {
        using var test = new GameTestWorld();
        var game = test.Controller;
        // Every CheckGame now counts as a miss, with no throw or physics involved.
        game.CurrentPartPassed = () => false;
        game.StartGame();
        game.DisableSwish();
        game.CheckGame(); // the tutorial level is retried
        Assert.True(game.swishAvailable);

        // Beyond level 0 a miss ends the run rather than retrying, so this takes the other path by
        // which the swish must come back, through ResetGame.
        game.level.SetPoints(3);
        game.DisableSwish();
        game.CheckGame(); // the run ends
        game.ResetGame();
        Assert.True(game.swishAvailable);
        // A full score is perfect only while the swish is available, so this shows the restored
        // swish counting and not just the flag.
        game.score.SetPoints((int)game.score.maxValue);
        Assert.True(game.IsPerfect);
    }

    [Fact]
    public void Every_screen_of_a_run_counts_levels_alike_and_a_record_run_moves_the_best()
    {
        using var game = new GameSceneWorld();
        var screens = game.Director.screens!;
        // Levels are stored from 0 and shown from 1, so 6 reads as 7. The stored best of 4 is
        // behind the current level, so the best shown follows the level: 7 and not 5.
        screens.SetCounters(level: 6, best: 4);
        Assert.Equal("Level 7", screens.levelText!.Text);
        Assert.Equal("Best 7", screens.bestText!.Text);

        screens.ShowFail(level: 6, best: 6, newBest: true);
        Assert.Equal("Level 7", screens.failLevelText!.Text);
        Assert.Equal("Best 7", screens.failBestText!.Text);
    }

    [Fact]
    public void Escape_pauses_the_run_with_physics_and_timers_stopped_and_resume_carries_on()
    {
        using var game = new GameSceneWorld();
        var thrower = game.Director.player!.thrower!;
        Assert.True(game.Host.RunUntil(() => thrower.Loaded && game.Director.Playing, 600));
        var pause = game.Director.screens!.pause!;
        Assert.True(pause.pauseButton!.ActiveSelf, "the pause button is missing during the run");

        // The key is held for one frame and released before the next, so the pause is toggled by a
        // single press.
        game.Host.Input.PressKey(KeyCode.Escape);
        game.Host.Step();
        game.Host.Input.ReleaseKey(KeyCode.Escape);
        game.Host.Step();
        Assert.True(game.Director.Paused);
        Assert.True(pause.Shown);
        // Read once the pause is in force. The comparisons after 120 frames are exact, so even one
        // physics step or a sliver of game time would fail them.
        var steps = game.World.Time.PhysicsStepCount;
        var time = game.World.Time.Time;
        game.Host.Step(120);
        Assert.Equal(steps, game.World.Time.PhysicsStepCount);
        Assert.Equal(time, game.World.Time.Time);
        Assert.False(thrower.Enabled);

        // A button added to the pause screen later (a settings button) stands under the others, on the card.
        var extra = PauseScreenBuilder.AddButton(pause, "Extra", "Extra", Palette.UiSoft, Palette.UiShadow);
        var card = Engine.UI.UiRect.Of(pause.card!).ScreenRect;
        // Child 1 is the button directly above the new one. Y grows downwards, so the new button's
        // top must be below that button's bottom edge, with one unit of slack: a button at 400
        // that is 60 high needs more than 459.
        var menu = Engine.UI.UiRect.Of(pause.buttons!.Transform.GetChild(1).SceneObject).ScreenRect;
        var added = Engine.UI.UiRect.Of(extra.SceneObject).ScreenRect;
        Assert.True(added.Y > menu.Y + menu.Height - 1f, "the added button overlaps the one above it");
        Assert.True(added.Y + added.Height <= card.Y + card.Height, "the added button hangs off the card");

        // Raising the event takes the place of a click on the resume button.
        pause.onResume.Invoke();
        game.Host.Step(5);
        Assert.False(game.Director.Paused);
        Assert.True(game.World.Time.PhysicsStepCount > steps);
        Assert.True(thrower.Enabled);
    }

    [Fact]
    public void Closing_the_window_in_the_middle_of_a_run_keeps_its_level_as_the_best()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-quit-").FullName;
        try
        {
            // Leaving this block disposes the world, which calls World.Quit; that is the window
            // closing in mid-run, as no miss has ended the run by then.
            using (var game = new GameSceneWorld(folder))
            {
                var auto = game.StartAutoplay();
                Assert.True(game.Host.RunUntil(() => game.Controller.level.Value >= 3, 6000), "the autoplayer did not pass three levels");
                auto.Enabled = false;
            }

            // Reads the folder afresh, so the value can only come from what the first world saved.
            using var relaunched = new GameSceneWorld(folder);
            Assert.True(relaunched.Controller.bestLevel.Value >= 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Only_the_ground_starts_a_gifts_ground_clock_and_a_part_laid_again_has_its_bar_level()
    {
        using var game = new GameSceneWorld();
        var map = game.Director.map!;
        var part = map.currentPart!;
        var ground = part.SceneObject.Transform.Find(MapPartBuilder.GROUND_NAME)!.SceneObject;
        Assert.Equal(GameStage.GROUND_LAYER, ground.Layer);
        Assert.NotEqual(GameStage.GROUND_LAYER, part.Basket!.SceneObject.Layer);
        var gift = game.Director.player!.thrower!.giftTemplates[0];
        // The mask must equal the ground layer alone, so a gift touching the basket, which is on
        // another layer, does not match it.
        Assert.Equal(LayerMask.FromLayer(GameStage.GROUND_LAYER), gift.groundLayer);

        // A turning part's props start as authored whenever the part is laid again.
        var turning = MapPartBuilder.Create(new MapPartDefinition { Name = "Turning" });
        var props = new Engine.Scenes.SceneObject("Props");
        props.AddComponent<MapPhysicsObject>();
        props.Transform.SetParent(turning.Transform, keepWorld: false);
        var bar = new Engine.Scenes.SceneObject("Bar");
        bar.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(1.8f, 0.2f);
        var body = bar.AddComponent<Rigidbody2D>();
        // Without gravity the bar stays where it was placed, and only the changes made below
        // disturb it.
        body.GravityScale = 0f;
        bar.Transform.SetParent(props.Transform, keepWorld: false);
        // Instantiated once the hierarchy is complete, so the copy has its bar in the physics
        // group, and at x 500 to keep it away from the map in play.
        var laid = game.World.Instantiate(turning.SceneObject, new System.Numerics.Vector2(500f, 0f), 0f).GetComponent<MapPart>()!;
        var laidBar = laid.physicsObjects[0].rigidbodies[0];
        // A turned and still spinning bar is what an earlier use can leave. ResetPart has to
        // restore both the angle and the speed, because a level bar that kept its 90 would turn
        // again at once.
        laidBar.Transform.LocalRotation = 271f;
        laidBar.AngularVelocity = 90f;
        laid.ResetPart();
        Assert.Equal(0f, laidBar.Transform.LocalRotation, 1e-3f);
        Assert.Equal(0f, laidBar.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void The_walls_keep_to_the_edges_of_the_view_while_the_camera_glides_to_the_next_part()
    {
        using var game = new GameSceneWorld();
        var director = game.Director;
        var rig = game.World.FindObjectOfType<CameraRigDirector>()!;
        var edge = game.World.FindObjectOfType<Boundary>()!.GetComponent<EdgeCollider2D>()!;
        var camera = game.World.Rendering.MainCamera!;
        // The opening blend must end first, or the wait below would accept it as the glide to the
        // next part.
        Assert.True(game.Host.RunUntil(() => !rig.IsBlending, 300));

        director.map!.PlayNext();
        director.player!.PlayNext();
        Assert.True(game.Host.RunUntil(() => rig.IsBlending, 10));
        for (var frame = 0; frame < 40 && rig.IsBlending; frame++)
        {
            game.Host.Step();
            // Point 1 lies on the left wall. Its offset is added in local space before the change
            // to world space, and the result must match the view's left edge: a camera at x 10
            // with a half width of 3 puts the wall at 7.
            var leftWall = edge.Transform.TransformPoint(edge.Points[1] + edge.Offset).X;
            Assert.Equal(camera.Transform.Position.X - camera.HalfWidth, leftWall, 0.05f);
        }

        // The walls' collider moved with them (the physics takes the move at its next step, a frame's glide behind):
        // a ray from the middle of the view meets the left wall at the view's edge.
        var physics = PhysicsWorld2D.Of(game.World);
        var middle = camera.Transform.Position + new System.Numerics.Vector2(0f, 3f);
        // The mask holds only the walls' layer, so colliders on other layers cannot stop the ray
        // first.
        Assert.True(physics.Raycast(middle, -System.Numerics.Vector2.UnitX, 50f, LayerMask.FromLayer(edge.SceneObject.Layer), out var hit));
        Assert.Same(edge, hit.Collider);
        Assert.Equal(camera.Transform.Position.X - camera.HalfWidth, hit.Point.X, 0.35f);
    }
}
