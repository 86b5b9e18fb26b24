/*
 * Plays a short scene in the real game window and checks the focus ring by its pixels. The frame
 * callback moves through numbered stages: wait for the menu, photograph it, press Tab, photograph
 * the ring, move the mouse, photograph again and quit. The second callback then opens the three
 * pictures and compares the same pixels in each. Stage, wait time, focus area and picture paths
 * are locals shared by both callbacks. When the run returns a reason for skipping, the test is
 * skipped with it.
 */
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Pellam.Tests.Support;

namespace Pellam.Tests.Screens;

/// <summary>The real window under the virtual screen: the keyboard focus is drawn around the focused button, and only then.</summary>
public sealed class FocusWindowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_draws_a_light_ring_with_dark_borders_around_the_focused_button_and_the_mouse_takes_it_away(bool landscape)
    {
        var keys = new ScriptedInput();
        var stage = 0;
        // Frames before this number are passed over, which gives a screenshot or an input time to
        // take effect before the next stage.
        var waitUntil = 0;
        RectF area = default;
        var shots = new List<string>();
        var skip = GameWindowRun.Run(
            600,
            (world, frame, folder) =>
            {
                if (frame < waitUntil)
                {
                    return;
                }

                void Shot(string name)
                {
                    var path = Path.Combine(folder, name + ".png");
                    // The picture is only requested here, so a stage that takes one waits three
                    // frames before the scene is changed.
                    world.Rendering.RequestScreenshot(path);
                    shots.Add(path);
                }

                var focus = world.UI.Focus;
                switch (stage)
                {
                    // Having the focus is not enough: a raycast at the button's centre must also
                    // hit the button, so nothing lies over it. Until both hold the stage stays 0,
                    // and if the frames run out the check on the stage reports it.
                    case 0 when focus.Focused?.SceneObject.Name == "Play" && world.UI.Raycast(focus.FocusArea.Center)?.SceneObject == focus.Focused.SceneObject:
                        // The keys come from a script from here on, through the same input as the window's.
                        world.Input.Source = keys;
                        Shot("before");
                        waitUntil = frame + 3;
                        stage = 1;
                        break;
                    case 1:
                        keys.PressKey(KeyCode.Tab);
                        waitUntil = frame + 2;
                        stage = 2;
                        break;
                    case 2:
                        keys.ReleaseKey(KeyCode.Tab);
                        // Kept for the picture checks, which need the button's place after the
                        // world has moved on.
                        area = focus.FocusArea;
                        Assert.True(focus.ShowsFocus);
                        Shot("focused");
                        waitUntil = frame + 3;
                        stage = 3;
                        break;
                    case 3:
                        keys.MoveMouse(new System.Numerics.Vector2(3, 3));
                        waitUntil = frame + 3;
                        stage = 4;
                        break;
                    case 4:
                        Assert.False(focus.ShowsFocus);
                        Shot("mouse");
                        waitUntil = frame + 3;
                        stage = 5;
                        break;
                    case 5:
                        // Ends the run as soon as the pictures are taken instead of using up the
                        // 600 frames.
                        world.Device.Quit();
                        stage = 6;
                        break;
                }
            },
            _ =>
            {
                // Reaching stage 5 means that three pictures were requested, so the indexes below
                // exist.
                Assert.True(stage >= 5, $"the menu never took the focus (stage {stage})");
                using var before = new Screenshot(shots[0]);
                using var focused = new Screenshot(shots[1]);
                using var mouse = new Screenshot(shots[2]);
                // The comparison is evaluated before the equality: being wider than high must
                // match the orientation asked for.
                Assert.True(focused.Width > focused.Height == landscape);

                // Above the middle of the button's top edge, outward: gap, dark border, light ring, dark border.
                var x = (int)area.Center.X;
                // Counted upward from the top edge: 3 for the gap, 2 for the dark border and 2
                // more into the light ring. With the edge at 100, the ring is read at row 93 and
                // the inner dark border at row 96.
                var ringY = (int)(area.Y - 3 - 2 - 2);
                var edgeY = (int)(area.Y - 3 - 1);
                Assert.True(Screenshot.IsWhite(focused.At(x, ringY)), $"no light ring at {x},{ringY}: {focused.At(x, ringY)}");
                Assert.True(Dark(focused.At(x, edgeY)), $"no dark border at {x},{edgeY}: {focused.At(x, edgeY)}");
                // The same pixel is read without focus, so white here would mean that the
                // background, not the ring, passed the check above.
                Assert.False(Screenshot.IsWhite(before.At(x, ringY)), "a ring was drawn before any key");
                Assert.False(Screenshot.IsWhite(mouse.At(x, ringY)), "the ring stayed after the mouse moved");
            },
            GameScenes.Menu,
            prepare: folder => File.WriteAllText(Path.Combine(folder, "settings.json"), InterfaceTour.SettingsFile(landscape)));
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    /// <summary>
    /// The three channels together must stay below 150 of a possible 765. (40, 50, 55) gives 145
    /// and is dark; (50, 50, 50) gives 150 and is not.
    /// </summary>
    private static bool Dark(Raylib_cs.Color c) => c.R + c.G + c.B < 150;
}
