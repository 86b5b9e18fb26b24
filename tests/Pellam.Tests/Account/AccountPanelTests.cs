/*
 * Runs the menu's account panel through a guest's whole round trip: an empty submit, a link with
 * an e-mail address and password, and a sign-out. It then checks that the refusal codes with a
 * text key have a translation. The tests call the panel's own methods and read its fields, while
 * the static AccountManager.Status tells them when the service has answered. Wait joins the two by
 * stepping frames until that status changes.
 */
using Pellam.Tests.Game;
using Tallowick.Backend;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Account;

/// <summary>The menu's account panel driven as a player would, headless, against the real service.</summary>
public sealed class AccountPanelTests
{
    [Fact]
    public async Task Linking_from_the_panel_shows_the_account_and_signing_out_brings_the_guests_fields_back()
    {
        await using var service = await LiveService.StartAsync();
        using var game = new GameSceneWorld(scene: GameScenes.Menu, backend: service.Address);
        var panel = game.World.FindObjectOfType<AccountPanel>(includeInactive: true)!;
        Assert.True(Wait(game, () => AccountManager.Status == AccountStatus.Guest));
        // The panel is found while inactive, so its parent is switched on first, and a frame then
        // lets it fill in its groups and buttons.
        panel.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        game.Host.Step();
        Assert.True(panel.signInGroup!.ActiveSelf);
        Assert.False(panel.signOutButton!.SceneObject.ActiveSelf);

        // Nothing typed: the panel asks for both, and nothing is sent.
        panel.Link();
        Assert.Equal(panel.translator.Translate("STR_ACCOUNT_ERROR_INPUT"), panel.messageText!.Text);
        Assert.Equal(AccountStatus.Guest, AccountManager.Status);

        panel.emailField!.Text = "snow@example.com";
        panel.passwordField!.Text = "a long password";
        panel.Link();
        // The password field is emptied as soon as Link returns, before the service has answered.
        Assert.Empty(panel.passwordField.Text);
        Assert.True(Wait(game, () => AccountManager.Status == AccountStatus.Account));
        // One more frame runs after the status change, so the texts read below do not depend on
        // the panel having refreshed in that same frame.
        game.Host.Step();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, panel.translator.Translate("STR_ACCOUNT_SIGNED_IN"), "snow@example.com"), panel.statusText!.Text);
        Assert.Equal(panel.translator.Translate("STR_ACCOUNT_LINKED"), panel.messageText.Text);
        Assert.False(panel.signInGroup.ActiveSelf);
        Assert.True(panel.signOutButton.SceneObject.ActiveSelf);

        panel.SignOut();
        Assert.True(Wait(game, () => AccountManager.Status == AccountStatus.Guest));
        game.Host.Step();
        Assert.Equal(panel.translator.Translate("STR_ACCOUNT_GUEST"), panel.statusText.Text);
        Assert.True(panel.signInGroup.ActiveSelf);
        Assert.Empty(panel.messageText.Text);
    }

    [Fact]
    public void A_refusal_is_shown_in_the_players_words()
    {
        // Every code the account flows produce has a text (the content test checks every language has the keys).
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var panel = game.World.FindObjectOfType<AccountPanel>(includeInactive: true)!;
        foreach (var code in Enum.GetValues<AuthErrorCode>())
        {
            // A null key marks a code that has no text of its own, and such codes are passed over.
            var key = AccountPanel.ErrorKey(code);
            if (key is not null)
            {
                // Translate is expected to hand back something other than the key, so a result
                // equal to the key counts as a missing text.
                Assert.NotEqual(key, panel.translator.Translate(key));
            }
        }
    }

    /// <summary>
    /// Steps up to 3000 frames with at least a millisecond's sleep between them, because the
    /// service answers in real time. The condition is checked before each step and once more after
    /// the last.
    /// </summary>
    private static bool Wait(GameSceneWorld game, Func<bool> done)
    {
        for (var i = 0; i < 3000; i++)
        {
            if (done())
            {
                return true;
            }

            game.Host.Step();
            Thread.Sleep(1);
        }

        return done();
    }
}
