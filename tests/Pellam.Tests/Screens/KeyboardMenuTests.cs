/*
 * Drives the menu scene with keys alone and checks where the focus lands. Every test builds its
 * own GameSceneWorld on the menu, wraps its host in a MenuKeys helper and calls Ready before
 * sending a key. The first key only makes the focus visible, so tests spend one Tap on that before
 * they count moves. Reach is checked by comparing the names from Clickable with those visited by
 * TabRound and ArrowReach, and an opened screen by its place as the top focus scope.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick.UI;

namespace Pellam.Tests.Screens;

/// <summary>Every screen without a mouse: Tab and the arrows move the focus, Enter and Space press, Escape goes back.</summary>
public sealed class KeyboardMenuTests
{
    [Fact]
    public void The_focus_shows_only_once_a_key_is_used_starts_on_play_and_hides_when_the_mouse_moves()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        Assert.False(keys.Focus.ShowsFocus);
        Assert.Equal("Play", keys.Focused);

        // The first key only shows where the focus is: Enter does not press Play unseen.
        keys.Tap(KeyCode.Enter);
        Assert.True(keys.Focus.ShowsFocus);
        Assert.Equal("Play", keys.Focused);
        // A MenuDirector still present shows that the menu was not left, as it would be had Enter
        // pressed Play.
        Assert.NotNull(game.World.FindObjectOfType<MenuDirector>());
        // The marked area has to match Play's own rectangle, so a marker drawn elsewhere fails
        // even though the focus is shown.
        Assert.Equal(UiRect.Of(MenuKeys.Find(game.World, "Menu Interface/Start/Play")).ScreenRect, keys.Focus.FocusArea);

        game.Host.Input.MoveMouse(new Vector2(5, 5));
        game.Host.Step();
        Assert.False(keys.Focus.ShowsFocus);
    }

    [Fact]
    public void Tab_goes_round_every_button_of_the_menu_shift_tab_goes_back_and_the_arrows_reach_them_all()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        keys.Tap(KeyCode.Tab);
        var clickable = keys.Clickable();
        Assert.Contains("Account", clickable);
        Assert.Contains("Rotate", clickable);

        var round = keys.TabRound();
        // Both sides are sorted because only the members matter here, but repeats still count: two
        // buttons sharing a name must both be visited.
        Assert.Equal(clickable.Order(), round.Order());
        Assert.Equal("Play", keys.Focused);

        // Reading order: top row first, left to right, so Account comes before Leaderboard.
        Assert.True(round.IndexOf("Account") < round.IndexOf("Leaderboard"), string.Join(", ", round));
        keys.Tap(KeyCode.Tab);
        var second = keys.Focused;
        keys.Tap(KeyCode.Tab, held: KeyCode.LeftShift);
        Assert.Equal("Play", keys.Focused);
        Assert.NotEqual("Play", second);

        // Distinct makes this a comparison of names, so of two controls sharing a name only one
        // needs to be reached by the arrows.
        Assert.Equal(clickable.Distinct().Order(), keys.ArrowReach().Order());
    }

    [Fact]
    public void The_arrows_move_to_the_nearest_control_that_way_and_stop_at_the_edge()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        // This Down is spent on showing the focus, which is why Play is still focused and the
        // moves are counted from there.
        keys.Tap(KeyCode.Down);
        Assert.Equal("Play", keys.Focused);
        foreach (var (key, expected) in new[] { (KeyCode.Down, "Customise"), (KeyCode.Down, "Achievements"), (KeyCode.Up, "Customise"), (KeyCode.Up, "Play") })
        {
            keys.Tap(key);
            Assert.Equal(expected, keys.Focused);
        }

        keys.Focus.Focus(MenuKeys.Find(game.World, "Menu Interface/Start/Rotate").GetComponent<Button>()!);
        keys.Tap(KeyCode.Left);
        Assert.Equal("Rotate", keys.Focused);

        // Held, a direction steps at once, again after the delay, then at each interval.
        keys.Focus.Focus(MenuKeys.Find(game.World, "Menu Interface/Start/Play").GetComponent<Button>()!);
        game.Host.Input.PressKey(KeyCode.Down);
        game.Host.Step();
        Assert.Equal("Customise", keys.Focused);
        // Stops 0.05 seconds short of the delay, so no repeat may have happened yet. The next run
        // of 0.1 ends 0.05 past it, which gives the second step, and one interval more gives the
        // third.
        game.Host.RunFor(FocusNavigator.RepeatDelay - 0.05f);
        Assert.Equal("Customise", keys.Focused);
        game.Host.RunFor(0.1f);
        Assert.Equal("Achievements", keys.Focused);
        game.Host.RunFor(FocusNavigator.RepeatInterval);
        Assert.Equal("Settings", keys.Focused);
        game.Host.Input.ReleaseKey(KeyCode.Down);
    }

    [Theory]
    [InlineData("Customise", "Customisation/Shop")]
    [InlineData("Achievements", "Achievements Interface/Achievements")]
    [InlineData("Settings", "Settings Interface/Settings")]
    [InlineData("Account", "Account Interface/Account Screen")]
    [InlineData("Leaderboard", "Leaderboard Interface/Leaderboard Screen")]
    public void Each_screen_of_the_menu_opens_by_enter_has_every_control_in_reach_and_escape_returns_to_the_button_that_opened_it(string opener, string screen)
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        keys.Tap(KeyCode.Tab);
        keys.TabTo(opener);
        keys.Press(KeyCode.Enter);
        var screenObject = MenuKeys.Find(game.World, screen);
        Assert.True(screenObject.ActiveInHierarchy, screen + " did not open");
        // Being active is not enough: the screen must also be the top scope, because the lists
        // below cover only what that scope offers.
        Assert.Same(screenObject, keys.Focus.TopScope?.SceneObject);

        var clickable = keys.Clickable();
        Assert.NotEmpty(clickable);
        Assert.Equal(clickable.Order(), keys.TabRound().Order());
        Assert.Equal(clickable.Distinct().Order(), keys.ArrowReach().Order());

        keys.Press(KeyCode.Escape);
        // Either outcome counts as closed: the object is inactive, or it is still active but no
        // longer the top scope.
        Assert.False(screenObject.ActiveInHierarchy && keys.Focus.TopScope?.SceneObject == screenObject, screen + " stayed open");
        Assert.Equal(opener, keys.Focused);
        Assert.True(keys.Focus.ShowsFocus);
    }

    [Fact]
    public void A_rebinding_takes_the_next_key_itself_arrows_and_escape_included_and_the_menus_take_none()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Settings");
        keys.Press(KeyCode.Enter);
        keys.TabTo("Change");
        keys.Press(KeyCode.Enter);
        var controls = game.World.FindObjectOfType<ControlsScreen>(includeInactive: true)!;
        Assert.True(controls.IsOpen);
        // The buttons run parallel to ControlMap.Actions, so the index of Throw in one finds its
        // button in the other. Reordering only one of them would make this test rebind another
        // action.
        var throwKey = controls.keyButtons[Array.IndexOf(ControlMap.Actions.ToArray(), ControlAction.Throw)];
        keys.TabTo(throwKey);

        keys.Tap(KeyCode.Enter);
        Assert.True(controls.IsListening);
        keys.Tap(KeyCode.Down);
        Assert.Equal(KeyCode.Down, ControlMap.KeyOf(ControlAction.Throw));
        // Down would normally move the focus, so staying on the same button shows that the
        // rebinding alone used the key.
        Assert.Same(throwKey, keys.Focus.Focused);

        keys.Tap(KeyCode.Enter);
        Assert.True(controls.IsListening);
        keys.Press(KeyCode.Escape);
        Assert.False(controls.IsListening);
        Assert.True(controls.IsOpen, "the Escape that cancelled the rebinding also closed the screen");

        // The first Escape ended only the listening. It takes this second one to close the screen
        // and return to the button that opened it.
        keys.Press(KeyCode.Escape);
        Assert.False(controls.IsOpen);
        Assert.Equal("Change", keys.Focused);
    }
}
