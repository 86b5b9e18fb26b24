/*
 * Follows the accessibility choices, which are text size, colour-safe palette and reduced motion,
 * from the panel's buttons to what is drawn and animated. InterfaceTour or the keys open the
 * panel, the tests press its buttons, and the effect is read from AccessibilityOptions, the text
 * scale, sprites, colours or animator states. Frames are stepped between opening the panel and
 * using it through InterfaceTour. Tests that need stored settings work in a temporary folder,
 * deleted in a finally block.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick;
using Engine.Input;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Pellam.Tests.Settings;

public sealed class AccessibilityTests
{
    [Fact]
    public void The_accessibility_choices_apply_at_once_and_are_kept_for_the_next_launch()
    {
        // Both worlds below use this folder in turn, so what the second one knows can only have
        // come from what the first one stored.
        var folder = Directory.CreateTempSubdirectory("pellam-access-").FullName;
        try
        {
            using (var game = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                var screen = InterfaceTour.OpenAccessibility();
                game.Host.Step(20);
                var back = screen.SceneObject.Transform.Find("Accessibility")!.Find("Card")!.Find("Back")!.SceneObject.GetComponentInChildren<UiText>()!;
                // The size has to be read before any button is pressed, as it is the base for the
                // 1.4 comparison.
                var normal = back.Layout.FontSize;

                screen.textSizeButtons[(int)TextSize.Larger].Press();
                screen.safeColours!.Press();
                screen.motionButton!.Press();

                // The panel's own words grow at once, as far as their boxes allow.
                Assert.Equal(1.4f, game.World.UI.TextScale);
                // The last argument is a tolerance of one unit: a size of 30 should become 42, and
                // anything from 41 to 43 passes. Fits then makes sure the larger words have not
                // outgrown their box.
                Assert.Equal(normal * 1.4f, back.Layout.FontSize, 1f);
                Assert.True(back.Layout.Fits);
                Assert.Equal("On", screen.motionLabel!.Text);
                Assert.Equal(Palette.UiAccent, screen.textSizeButtons[(int)TextSize.Larger].SceneObject.GetComponent<UiImage>()!.Color);
                game.World.Quit();
            }

            using (var again = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                // Read before the panel is opened, so the values come from the stored settings and
                // not from anything the screen does when it appears.
                Assert.Equal((TextSize.Larger, true, true), (AccessibilityOptions.TextSize, AccessibilityOptions.ColourSafe, AccessibilityOptions.ReduceMotion));
                Assert.Equal(1.4f, again.World.UI.TextScale);
                var screen = InterfaceTour.OpenAccessibility();
                again.Host.Step(20);
                Assert.Equal(Palette.UiAccent, screen.safeColours!.SceneObject.GetComponent<UiImage>()!.Color);

                // Back to the settings, then everything as shipped again.
                screen.standardColours!.Press();
                screen.textSizeButtons[(int)TextSize.Normal].Press();
                // Motion has one button that toggles, so this second press undoes the one from the
                // first launch. The colours have a separate button for each palette.
                screen.motionButton!.Press();
                Assert.Equal((1f, false, false), (again.World.UI.TextScale, AccessibilityOptions.ColourSafe, AccessibilityOptions.ReduceMotion));
                // The fallback of -1 tells a stored 0 from a missing key, so the choice must
                // really have been written as off.
                Assert.Equal(0, PersistentData.GetInt(AccessibilityOptions.REDUCE_MOTION_KEY, -1));
                InterfaceTour.CloseAccessibility();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_accessibility_panel_is_reached_by_keys_has_every_choice_in_reach_and_escape_returns_to_the_settings()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Settings");
        keys.Press(KeyCode.Enter);
        keys.TabTo("Accessibility");
        keys.Press(KeyCode.Enter);
        var screen = game.World.FindObjectOfType<AccessibilityScreen>(includeInactive: true)!;
        Assert.True(screen.IsOpen);
        // The focus scope belongs to the panel's object, not to the object that carries the
        // AccessibilityScreen.
        Assert.Same(screen.panel!.SceneObject, keys.Focus.TopScope?.SceneObject);
        var clickable = keys.Clickable();
        Assert.Equal(clickable.Order(), keys.TabRound().Order());

        keys.TabTo(screen.textSizeButtons[(int)TextSize.Large]);
        keys.Press(KeyCode.Enter);
        Assert.Equal(TextSize.Large, AccessibilityOptions.TextSize);

        keys.Press(KeyCode.Escape);
        Assert.False(screen.IsOpen);
        // One Escape closes one layer, so the settings stay open and the focus is back on the
        // button that led here.
        Assert.True(SettingsScreen.Live!.IsOpen);
        Assert.Equal("Accessibility", keys.Focused);
    }

    [Fact]
    public void The_colour_safe_palette_reaches_the_aim_line_the_forces_and_the_basket_marker_at_once()
    {
        using var game = new GameSceneWorld();
        var director = game.Director;
        var player = director.player!;
        var map = director.map!;
        AdvanceTo(map, player, "Breeze");
        game.Host.Step(5);
        // The same streak is checked before and after the change, which shows that marks already
        // in the scene are altered, not just ones made later.
        var streak = map.currentPart!.SceneObject.GetComponentInChildren<WindStreaks>()!.streaks[0];
        Assert.Same(GamePalette.StreakShape, streak.Sprite);
        Assert.Equal(Palette.WindStreak, streak.Color);

        var screen = InterfaceTour.OpenAccessibility();
        game.Host.Step(20);
        screen.safeColours!.Press();
        InterfaceTour.CloseAccessibility();
        // A single frame is all the change is given after the panel closes, in keeping with "at
        // once".
        game.Host.Step();

        Assert.Same(GamePalette.ChevronShape, streak.Sprite);
        Assert.Equal(Palette.SafeOrange, streak.Color);
        Assert.True(streak.OutlineWidth > 0f, "the wind's marks have no dark edge against the pale sky");
        var arrow = map.currentPart.Basket!.liveMarker!.GetComponent<LiveBasketMarker>()!.arrow!;
        Assert.Equal(Palette.SafeYellow, arrow.Color);

        AdvanceTo(map, player, "Pull");
        game.Host.Step(5);
        var swirl = map.currentPart!.SceneObject.GetComponentInChildren<SuctionSwirl>()!;
        Assert.Same(GamePalette.RingShape, swirl.dots[0].Sprite);
        // Setting alpha to 1 on both sides leaves transparency out, so only the colour itself is
        // compared.
        Assert.Equal(Palette.SafeBlack.WithAlpha(1f), swirl.dots[0].Color.WithAlpha(1f));

        // A held throw draws its white dots over a black ring.
        if (!director.Playing)
        {
            director.BeginRun();
        }

        // Waits for a gift that is in hand but not yet being aimed, so that the button press below
        // starts a fresh aim.
        Assert.True(game.Host.RunUntil(() => player.thrower!.Loaded && !player.thrower.Aiming, 300), "no gift came to hand");
        // The direction is set before the button goes down, so the aim has one from its first
        // frame. The button stays down while the line is checked, since the line belongs to a held
        // throw.
        VirtualInputRegistry.SetAxis("Horizontal", 0.35f);
        VirtualInputRegistry.SetAxis("Vertical", 0.75f);
        VirtualInputRegistry.SetButtonDown("Fire1");
        game.Host.Step(12);
        var display = player.throwDisplay!;
        Assert.True(display.lineRenderer!.Enabled, "the aim line is not drawn");
        Assert.Equal(Color.White, display.lineRenderer.Color.WithAlpha(1f));
        Assert.Equal(Palette.SafeBlack, display.outlineRenderer!.Color.WithAlpha(1f));
        VirtualInputRegistry.SetButtonUp("Fire1");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Less_motion_holds_the_basket_arrow_still_and_calms_the_perfect_message(bool less)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-motion-").FullName;
        try
        {
            // A wide view: there the live basket's arrow shows.
            File.WriteAllText(Path.Combine(folder, "settings.json"), InterfaceTour.SettingsFile(landscape: true));
            // The settings file must already be in the folder when the world is built, or the view
            // would not be the wide one asked for.
            using var game = new GameSceneWorld(folder);
            if (less)
            {
                var screen = InterfaceTour.OpenAccessibility();
                game.Host.Step(20);
                screen.motionButton!.Press();
                InterfaceTour.CloseAccessibility();
            }

            var director = game.Director;
            var arrow = director.map!.currentPart!.Basket!.liveMarker!.GetComponent<LiveBasketMarker>()!.arrow!;
            game.Host.Step(2);
            // Checked first because a hidden arrow could also stay still and let the
            // reduced-motion case pass for the wrong reason.
            Assert.True(arrow.Enabled, "the arrow does not show in the wide view");
            var heights = new List<float>();
            for (var i = 0; i < 20; i++)
            {
                game.Host.Step();
                heights.Add(arrow.Transform.LocalPosition.Y);
            }

            // One assertion serves both rows: with less motion the heights over 20 frames must
            // span under 0.0001, and without it they must span at least that much.
            Assert.Equal(less, heights.Max() - heights.Min() < 1e-4f);

            // A perfect level: full points with the swish bonus.
            var controller = game.Controller;
            // Score and swish are set before ShowSuccess, because the message is chosen from them
            // when the success screen is shown.
            controller.score.SetPoints((int)controller.score.maxValue);
            controller.swishAvailable = true;
            director.screens!.ShowSuccess();
            // Sixty frames let the message get past its entrance, so the state read next is the
            // one it settles in.
            game.Host.Step(60);
            var message = director.screens.winDisplay!.animator!.GetCurrentStateInfo();
            Assert.Equal(less ? "Rest" : "Dance", message.Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Moves the run along to the first part of the named zone, as passed levels would.</summary>
    private static void AdvanceTo(MapGenerator map, PlayerController player, string zone)
    {
        // Stops at once if the map is already in the zone, and a missing current part counts as
        // not there yet. The limit of 40 keeps a misspelt zone from looping forever; the caller's
        // own lookups then fail instead.
        for (var i = 0; i < 40 && map.currentPart?.zoneName != zone; i++)
        {
            map.PlayNext();
        }

        // The player is moved once, after the map has stopped, however many parts were passed on
        // the way.
        player.PlayNext();
    }
}
