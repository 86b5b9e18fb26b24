/*
 * Plays runs with keys, mouse and gamepad and checks who receives the input: the game while a run
 * is on, or the buttons of a screen that has come up over it. MenuKeys presses keys and reports
 * the focused button; Click and TapPad do the same work for mouse and gamepad, holding for one
 * step and then letting the screens settle. The tests with keys first call WaitForRun, because
 * input sent while the loading screen is up would not reach the run.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Pellam.Tests.Game;
using Pellam.Tests.Support;

namespace Pellam.Tests.Screens;

/// <summary>The keys in a run: they play the game until a screen with buttons comes up over it.</summary>
public sealed class KeyboardGameTests
{
    private const string PAUSE = "Interface/Pause";

    [Fact]
    public void Space_throws_in_a_run_and_presses_no_button_not_even_the_pause_button_the_mouse_pressed_before()
    {
        using var game = new GameSceneWorld();
        var keys = new MenuKeys(game.Host);
        WaitForRun(game);
        var thrower = game.Director.player!.thrower!;

        // The mouse pauses and resumes, which leaves the pause button the selected object.
        Click(game, "Interface/Hud/Pause Button");
        Assert.True(game.Director.Paused);
        Click(game, PAUSE + "/Card/Buttons/Resume");
        Assert.False(game.Director.Paused);
        // A throw needs a gift in hand, so the test waits for one to be loaded after the pause.
        Assert.True(game.Host.RunUntil(() => thrower.Loaded, 120), "no gift to throw");

        // Space is held over several frames: the thrower aims while it is down and lets go when it
        // is released, so both states can be checked.
        game.Host.Input.PressKey(KeyCode.Space);
        game.Host.Step(10);
        Assert.True(thrower.Aiming, "Space did not start a throw");
        game.Host.Input.ReleaseKey(KeyCode.Space);
        game.Host.Step(2);
        Assert.False(thrower.Loaded, "releasing Space did not throw");
        // The pause button was the last thing clicked, so a Space that also pressed the selected
        // object would show up as a pause here.
        Assert.False(game.Director.Paused, "Space pressed the pause button");
        // No screen holds the keys during a run, and no ring is drawn.
        Assert.Null(keys.Focus.TopScope);
        Assert.False(keys.Focus.ShowsFocus);
    }

    [Fact]
    public void Escape_pauses_the_pause_screen_goes_to_its_settings_and_back_by_keys_and_escape_resumes_without_pausing_again()
    {
        using var game = new GameSceneWorld();
        var keys = new MenuKeys(game.Host);
        WaitForRun(game);

        keys.Press(KeyCode.Escape);
        Assert.True(game.Director.Paused);
        Assert.Equal("Resume", keys.Focused);
        Assert.Equal(["Resume", "Settings", "Menu"], keys.TabRound());

        keys.Tap(KeyCode.Down);
        Assert.Equal("Settings", keys.Focused);
        keys.Press(KeyCode.Space);
        Assert.True(SettingsScreen.Live!.IsOpen);
        keys.Press(KeyCode.Escape);
        Assert.False(SettingsScreen.Live.IsOpen);
        Assert.True(game.Director.Paused, "backing out of the settings also resumed the run");
        // The focus comes back to the button that opened the settings, not to the first one.
        Assert.Equal("Settings", keys.Focused);

        keys.Press(KeyCode.Escape);
        Assert.False(game.Director.Paused);
        // The extra frames would bring out an Escape that is handled twice, once to resume and
        // once more to pause.
        game.Host.Step(MenuKeys.SETTLE_FRAMES);
        Assert.False(game.Director.Paused, "the Escape that resumed paused again");
        Assert.True(keys.Focus.Suspended);
    }

    [Fact]
    public void The_end_of_a_run_takes_the_keys_retry_by_enter_starts_again_and_escape_goes_back_to_the_menu()
    {
        using var game = new GameSceneWorld();
        var keys = new MenuKeys(game.Host);
        WaitForRun(game);
        var screens = game.World.FindObjectOfType<GameScreens>()!;

        game.Controller.EndGame();

        // The first end of a run asks about advertisements first, over the end screen; back declines.
        Assert.True(game.Host.RunUntil(() => keys.Focused == "Decline", 300), "the consent notice did not take the focus");
        Assert.True(keys.Focus.Focus(keys.Focus.Focused!));
        keys.Press(KeyCode.Escape);
        // Backing out counts as an answer: the question is marked as asked, but consent is not
        // given.
        Assert.True(Tallowick.Monetization.GDPRDisclaimer.ConsentAsked);
        Assert.False(Tallowick.Monetization.GDPRDisclaimer.ConsentGiven);

        Assert.True(game.Host.RunUntil(() => keys.Focused == "Retry", 300), "the end screen did not take the focus back");
        // Watch For Coins is taken out before comparing, so the test holds whether or not that
        // button is offered.
        Assert.Equal(["Retry", "Menu", "Watch Replay"], keys.TabRound().Where(name => name != "Watch For Coins"));
        keys.Press(KeyCode.Enter);
        Assert.True(game.Director.Playing, "Enter on Retry did not start a run");
        Assert.False(screens.failPanel!.Shown);

        game.Controller.EndGame();
        // The consent question was answered after the first run, so this time the end screen gets
        // the focus with nothing to decline first.
        Assert.True(game.Host.RunUntil(() => keys.Focused == "Retry", 300));
        keys.Press(KeyCode.Escape);
        Assert.True(game.Host.RunUntil(() => game.World.FindObjectOfType<MenuDirector>() is not null, 600), "Escape did not go back to the menu");
    }

    [Fact]
    public void The_gamepad_moves_presses_and_backs_out_and_start_pauses()
    {
        using var game = new GameSceneWorld();
        var keys = new MenuKeys(game.Host);
        var pad = game.Host.Input;
        game.Host.Step(MenuKeys.SETTLE_FRAMES);

        TapPad(game, GamepadButton.Start);
        Assert.True(game.Director.Paused);
        // The first press only brings the focus into view on Resume; it does not yet move on to
        // Settings.
        TapPad(game, GamepadButton.DPadDown);
        Assert.True(keys.Focus.ShowsFocus);
        Assert.Equal("Resume", keys.Focused);

        // The stick steps once when leaned, then repeats while held.
        pad.SetGamepadStick(GamepadStick.Left, new Vector2(0, -0.9f));
        game.Host.Step();
        Assert.Equal("Settings", keys.Focused);
        // Let go after a single step, so that the repeat cannot carry the focus further.
        pad.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
        game.Host.Step();

        TapPad(game, GamepadButton.South);
        Assert.True(SettingsScreen.Live!.IsOpen);
        // East backs out one level at a time: first from the settings to the pause screen, then
        // from there to the run.
        TapPad(game, GamepadButton.East);
        Assert.False(SettingsScreen.Live.IsOpen);
        Assert.True(game.Director.Paused);
        TapPad(game, GamepadButton.East);
        Assert.False(game.Director.Paused);
    }

    /// <summary>Waits until the run is on screen: the loading screen gone, the pause button under the pointer, a gift in hand.</summary>
    private static void WaitForRun(GameSceneWorld game)
    {
        // Looked up once, before waiting, so the button must already be in the scene even while
        // the loading screen hides it.
        var pause = MenuKeys.Find(game.World, "Interface/Hud/Pause Button");
        Assert.True(game.Host.RunUntil(() => game.Director.player!.thrower!.Loaded && game.World.UI.Raycast(UiRect.Of(pause).ScreenRect.Center)?.SceneObject == pause, 600), "the run never came on screen");
    }

    private static void TapPad(GameSceneWorld game, GamepadButton button)
    {
        game.Host.Input.PressGamepadButton(button);
        // The button stays down for one whole step, so that press and release fall in different
        // frames.
        game.Host.Step();
        game.Host.Input.ReleaseGamepadButton(button);
        game.Host.Step(MenuKeys.SETTLE_FRAMES);
    }

    private static void Click(GameSceneWorld game, string path)
    {
        var centre = UiRect.Of(MenuKeys.Find(game.World, path)).ScreenRect.Center;
        // The pointer is moved before the press, so the click lands on the middle of the object
        // named by the path.
        game.Host.Input.MoveMouse(centre);
        game.Host.Input.PressMouse();
        game.Host.Step();
        game.Host.Input.ReleaseMouse();
        game.Host.Step(MenuKeys.SETTLE_FRAMES);
    }
}
