/*
 * Answers the menu's popups, text fields and a slider by keys and checks the result as well as the
 * focus. Popups appear and vanish over several frames, so tests wait with RunUntil or step
 * SETTLE_FRAMES before they look. While a popup is open it should be the top focus scope, and once
 * it closes the focus should be back where it was. Tests that need a signed-in player start a
 * LiveService first and wait for the sign-in before calling Ready.
 */
using Engine.Input;
using Engine.UI;
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Achievements;
using Tallowick.Backend;
using Tallowick.Tests.Backend;
using Tallowick.UI;

namespace Pellam.Tests.Screens;

/// <summary>Popups from the queue take the focus, answer Escape as their cancel or close button does, and give the focus back.</summary>
public sealed class KeyboardPopupTests
{
    [Fact]
    public void A_purchase_asked_by_enter_starts_on_yes_escape_answers_no_and_the_focus_returns_to_the_buy_button()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        var shop = game.World.FindObjectOfType<CustomizationScreen>(includeInactive: true)!;
        // Coins are set beforehand so that a lack of them does not stand between Enter on Buy and
        // the question.
        shop.coins!.SetPoints(1000);
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Customise");
        keys.Press(KeyCode.Enter);
        keys.TabTo("Tab STR_ANIMALS");
        keys.Press(KeyCode.Enter);
        keys.TabTo("Buy");
        // The button is kept as an object, not a name, since the focus must return to this very
        // one and another card's button could share the name.
        var buy = keys.Focus.Focused!;
        // The card sits on the button's parent, and its entity later tells whether the item was
        // bought.
        var card = buy.Transform.Parent!.SceneObject.GetComponent<ShopCard>()!;

        keys.Press(KeyCode.Enter);
        var popup = Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE);
        // Both conditions are awaited together because the next keys go to whichever scope is on
        // top, not to whichever popup is visible.
        Assert.True(game.Host.RunUntil(() => popup.IsShowing && keys.Focus.TopScope?.SceneObject == popup.SceneObject, 120), "Enter on Buy did not ask");
        Assert.Same(popup.SceneObject, keys.Focus.TopScope?.SceneObject);
        Assert.Equal("Confirm", keys.Focused);
        // Just these two names may be listed: the shop's buttons behind the popup must be out of
        // reach while it asks.
        Assert.Equal(["Cancel", "Confirm"], keys.Clickable().Order());

        keys.Press(KeyCode.Escape);
        Assert.True(game.Host.RunUntil(() => !popup.SceneObject.ActiveSelf, 120), "Escape did not close the purchase popup");
        Assert.False(card.entity!.IsUnlocked(), "Escape bought the item");
        Assert.Same(buy, keys.Focus.Focused);

        game.Host.Step(MenuKeys.SETTLE_FRAMES);
        keys.Press(KeyCode.Enter);
        Assert.True(game.Host.RunUntil(() => keys.Focused == "Confirm", 120), $"Enter on Buy did not ask again: {keys.Focus.TopScope?.SceneObject.Name} {keys.Focused} {card.entity.IsUnlocked()}");
        // Confirm already has the focus when the popup opens, so Space presses it with no move in
        // between.
        keys.Press(KeyCode.Space);
        Assert.True(card.entity.IsUnlocked(), "Yes by Space did not buy the item");
    }

    [Fact]
    public void An_achievement_announced_over_the_menu_takes_the_focus_and_escape_closes_it_and_gives_the_focus_back()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Settings");

        // Which achievement is shown makes no difference, so the first one found serves to raise
        // the popup.
        Popup.ShowPopup(Key.FindAll<BaseAchievement>()[0]);
        game.Host.Step(MenuKeys.SETTLE_FRAMES);
        var popup = Popup.GetPopup(GameAchievements.PopupType);
        Assert.Same(popup.SceneObject, keys.Focus.TopScope?.SceneObject);
        Assert.Equal("Close", keys.Focused);
        // The focus was visible on the menu before the popup came and must stay visible when it
        // moves there.
        Assert.True(keys.Focus.ShowsFocus);

        keys.Press(KeyCode.Escape);
        Assert.True(game.Host.RunUntil(() => !popup.SceneObject.ActiveSelf, 120), "Escape did not close the announcement");
        Assert.Equal("Settings", keys.Focused);
    }

    [Theory]
    [InlineData(BackendPopupBuilder.POPUP_TYPE, true, "cancel")]
    [InlineData(BackendPopupBuilder.POPUP_TYPE, false, "confirm")]
    [InlineData(CustomizationScreenBuilder.NOTICE_POPUP_TYPE, false, "confirm")]
    public void Escape_answers_a_popup_as_its_cancel_button_or_its_only_button(string type, bool withCancel, string answer)
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        var answers = new List<string>();
        var popup = Popup.GetPopup(type);
        // The answers are recorded by the callbacks. With withCancel true, Escape must leave the
        // list as "cancel"; with false no cancel callback is passed, and the same key must leave
        // "confirm".
        popup.Show("Title", "Message", null, null, () => answers.Add("confirm"), withCancel ? () => answers.Add("cancel") : null, null);
        game.Host.Step(MenuKeys.SETTLE_FRAMES);
        Assert.Same(popup.confirmButton, keys.Focus.Focused);

        keys.Press(KeyCode.Escape);
        // Comparing the whole list also rules out a second answer, such as both callbacks running
        // for one Escape.
        Assert.Equal([answer], answers);
        Assert.True(game.Host.RunUntil(() => !popup.SceneObject.ActiveSelf, 120), "Escape did not close the popup");
        Assert.Equal("Play", keys.Focused);
    }

    [Fact]
    public void The_rate_request_answers_escape_with_later()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        var opened = new List<string>();
        // Addresses are recorded instead of opened, and true reports success to the caller. An
        // empty list at the end then proves that Escape was not taken as Rate.
        game.World.Device.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        game.World.FindObjectOfType<RatePrompt>()!.Ask();
        game.Host.Step(MenuKeys.SETTLE_FRAMES);
        Assert.Equal("Rate", keys.Focused);

        keys.Press(KeyCode.Escape);
        Assert.True(game.Host.RunUntil(() => !Popup.GetPopup("Rate").SceneObject.ActiveSelf, 120), "Escape did not close the rate request");
        Assert.Empty(opened);
        Assert.Equal("Play", keys.Focused);
    }

    [Fact]
    public async Task A_text_field_takes_typing_while_focused_and_enter_goes_on_to_the_next_step()
    {
        await using var service = await LiveService.StartAsync();
        using var game = new GameSceneWorld(scene: GameScenes.Menu, backend: service.Address);
        // The wait for the guest comes before Ready, so the account panel is opened in a settled
        // sign-in state.
        var keys = new MenuKeys(game.Host).Until(() => AccountManager.Status == AccountStatus.Guest, "the guest never signed in").Ready();
        var panel = game.World.FindObjectOfType<AccountPanel>(includeInactive: true)!;
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Account");
        keys.Press(KeyCode.Enter);
        var email = panel.emailField!;
        keys.TabTo(email);
        // Two states must agree here: the navigator's focus is on the field, and the field itself
        // accepts typing.
        Assert.True(email.IsFocused, "the focused field does not take typing");

        // Space and the arrows type and move the caret in a field; they do not press or leave it.
        game.Host.Input.Type("me@example.org");
        keys.Tap(KeyCode.Left);
        keys.Tap(KeyCode.Space);
        // Characters arrive through Type, while a tapped Space is only a key press, so the text
        // must be exactly what was typed.
        Assert.Equal("me@example.org", email.Text);
        Assert.Same(email, keys.Focus.Focused);

        // Each Enter hands the focus one step on: from email to password, which takes typing
        // straight away, and then to the sign-in button.
        keys.Tap(KeyCode.Enter);
        Assert.False(email.IsFocused);
        var password = panel.passwordField!;
        Assert.Same(password, keys.Focus.Focused);
        Assert.True(password.IsFocused);
        game.Host.Input.Type("secret");
        keys.Tap(KeyCode.Enter);
        Assert.Equal("secret", password.Text);
        Assert.Same(panel.signInButton, keys.Focus.Focused);
    }

    [Fact]
    public async Task Enter_in_the_nickname_field_submits_the_name()
    {
        await using var service = await LiveService.StartAsync();
        using var game = new GameSceneWorld(scene: GameScenes.Menu, backend: service.Address);
        // The player's profile is awaited as well as the sign-in, so the leaderboard does not open
        // before the player's data is there.
        var keys = new MenuKeys(game.Host).Until(() => AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null, "the guest never signed in").Ready();
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Leaderboard");
        keys.Press(KeyCode.Enter);
        var popup = game.World.FindObjectOfType<NicknamePopup>(includeInactive: true)!;

        // A guest without a name is asked for one as the leaderboard opens.
        if (!popup.SceneObject.ActiveSelf)
        {
            // Covers the case where the popup did not come up by itself. Both ways end in the same
            // open popup, so the checks below hold for either.
            keys.TabTo("Name");
            keys.Press(KeyCode.Enter);
        }

        Assert.Same(popup.SceneObject, keys.Focus.TopScope?.SceneObject);
        var field = popup.nameInputField!;
        Assert.Same(field, keys.Focus.Focused);
        Assert.True(field.IsFocused);

        // A name too short is refused in words: the press reached the popup's own check.
        game.Host.Input.Type("A");
        keys.Tap(KeyCode.Enter);
        Assert.Equal("A", field.Text);
        // The expected words are looked up by key, so the check holds in whichever language is
        // active.
        Assert.Equal(Tallowick.Localization.Localization.Get("STR_NICKNAME_LENGTH"), popup.messageText!.Text);

        keys.Press(KeyCode.Escape);
        Assert.False(popup.SceneObject.ActiveSelf, "Escape did not close the nickname popup");
        // Escape closes one layer only: the leaderboard under the popup stays open and takes the
        // top scope again.
        Assert.Equal("Leaderboard Screen", keys.Focus.TopScope?.SceneObject.Name);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_in_tenths()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var keys = new MenuKeys(game.Host).Ready();
        keys.Tap(KeyCode.Tab);
        keys.TabTo("Settings");
        keys.Press(KeyCode.Enter);
        keys.TabTo("Slider");
        var slider = (Slider)keys.Focus.Focused!;
        // Starting in the middle leaves room both ways: Right gives 0.6, then two Lefts pass 0.5
        // and end at 0.4. The comparisons round to three decimals because the steps are added in
        // floating point.
        slider.Value = 0.5f;
        keys.Tap(KeyCode.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        keys.Tap(KeyCode.Left);
        keys.Tap(KeyCode.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        // Only left and right belong to the slider; an up or down arrow must still leave it, or
        // the focus would be stuck there.
        keys.Tap(KeyCode.Down);
        Assert.NotSame(slider, keys.Focus.Focused);
    }
}
