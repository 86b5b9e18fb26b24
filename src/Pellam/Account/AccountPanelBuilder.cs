/*
 * Builds the account card out of UI objects and hands its texts, fields and buttons to an
 * AccountPanel, which then drives them. Build makes the card alone, using InputBox for the two
 * entry fields and Wrapped for the two changing texts. BuildScreen calls Build inside a dimmed
 * full-screen object on its own canvas, then adds a Back button to the card and an opening button
 * to the menu. No state is kept here: both buttons only switch the screen object on and off.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// Composes the account panel: a card with the account's state, the message line, the e-mail and password
/// fields and the sign-in, link and sign-out buttons. <see cref="Build"/> puts it on any parent (the menu's
/// account screen, a settings screen); <see cref="BuildScreen"/> adds the menu's screen around it.
/// </summary>
public static class AccountPanelBuilder
{
    public const int CanvasOrder = 20;
    public const int EmailMaxLength = 254;
    public const int PasswordMaxLength = 128;
    public static readonly Vector2 CardSize = new(960, 1180);
    /// <summary>
    /// An offset from the menu's top left corner, where y grows upwards: 60 to the right and 80
    /// down.
    /// </summary>
    public static readonly Vector2 MenuButtonPosition = new(60, -80);
    public static readonly Vector2 MenuButtonSize = new(300, 100);
    private static readonly Color Panel = new(0.11f, 0.16f, 0.29f, 0.98f);
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.6f);
    private static readonly Color Field = new(1f, 1f, 1f, 0.92f);
    private static readonly Color Placeholder = new(0.42f, 0.46f, 0.55f);

    /// <summary>The account screen of the menu behind an "Account" button at the top left of <paramref name="menu"/>.</summary>
    public static SceneObject BuildScreen(Scene scene, SceneObject menu)
    {
        var root = scene.CreateObject("Account Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screen = UiBuild.Fill(root, "Account Screen");
        UiBuild.Image(screen, Sprite.Square, Dim);
        var panel = Build(screen, Vector2.Zero);
        // Back belongs to the card but is added here, so a host that calls Build directly must
        // provide its own way out.
        var back = UiBuild.Button(panel.SceneObject, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(0, 50), new Vector2(400, 120), Palette.UiSoft, Palette.UiShadow);
        back.OnClick.AddListener(() => screen.SetActive(false));
        UiBuild.Focus(screen, back);
        // The screen starts hidden and is only deactivated on closing, so each opening shows the
        // same objects again. The canvas object above it stays active.
        screen.SetActive(false);

        // The opening button sits on the menu, since a child of the hidden screen could not be
        // clicked to show it.
        var open = UiBuild.Button(menu, "Account", "STR_ACCOUNT", new Vector2(0, 1), MenuButtonPosition, MenuButtonSize, Palette.UiSoft, Palette.UiShadow);
        open.OnClick.AddListener(() => screen.SetActive(true));
        return screen;
    }

    /// <summary>The panel itself, centred at <paramref name="position"/> on <paramref name="parent"/>.</summary>
    public static AccountPanel Build(SceneObject parent, Vector2 position)
    {

        var card = UiBuild.Rect(parent, "Account Panel", UiBuild.Centre, position, CardSize);
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.04f }, Panel);
        // AccountPanel.OnCreate attaches its click handlers through null checks, so a button not
        // yet assigned when it runs would stay without one.
        var panel = card.AddComponent<AccountPanel>();
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -40), new Vector2(880, 120)), "STR_ACCOUNT", 90, Palette.UiText, bold: true);
        // Both texts start empty because AccountPanel.Refresh writes them, and it also replaces
        // the message's colour with the error or notice colour.
        panel.statusText = Wrapped(UiBuild.Label(UiBuild.Rect(card, "Status", UiBuild.Top, new Vector2(0, -175), new Vector2(860, 170)), string.Empty, 46, Palette.UiText));
        panel.messageText = Wrapped(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -355), new Vector2(860, 120)), string.Empty, 42, Palette.UiText));

        // Everything in this group is hidden together through signInGroup when the player is
        // offline or already signed in.
        var group = UiBuild.Rect(card, "Sign In", UiBuild.Top, new Vector2(0, -490), new Vector2(860, 440));
        panel.signInGroup = group;
        var email = panel.emailField = InputBox(group, "Email", "STR_ACCOUNT_EMAIL", 0, InputContentType.EmailAddress, EmailMaxLength, '\0');
        var password = panel.passwordField = InputBox(group, "Password", "STR_ACCOUNT_PASSWORD", -145, InputContentType.Standard, PasswordMaxLength, AccountPanel.PASSWORD_MASK);
        var signIn = panel.signInButton = UiBuild.Button(group, "Sign In Button", "STR_ACCOUNT_SIGN_IN", new Vector2(0, 0), new Vector2(0, 0), new Vector2(415, 130), Palette.UiAccent, Palette.UiAccentText);
        panel.linkButton = UiBuild.Button(group, "Link Button", "STR_ACCOUNT_LINK", new Vector2(1, 0), new Vector2(0, 0), new Vector2(415, 130), Palette.UiSoft, Palette.UiShadow);
        // Sign-out is a child of the card, not of the group, because it must show while the group
        // is hidden. It takes up the same area, which works since Refresh activates it only for a
        // signed-in account and the group only without one.
        panel.signOutButton = UiBuild.Button(card, "Sign Out Button", "STR_ACCOUNT_SIGN_OUT", UiBuild.Top, new Vector2(0, -520), new Vector2(560, 130), Palette.UiSoft, Palette.UiShadow);

        // Enter goes on to the next step: from the address to the password, from the password to signing in.
        email.OnSubmit.AddListener(_ => email.World.UI.Focus.Focus(password));
        // Enter here only moves the focus to the button; AccountPanel.SignIn runs on the button's
        // click.
        password.OnSubmit.AddListener(_ => password.World.UI.Focus.Focus(signIn));
        return panel;
    }

    /// <summary>
    /// The top offset is zero or negative, counted down from the group's upper edge. Boxes are 120
    /// high, so the password's -145 leaves a gap of 25 below the e-mail box.
    /// </summary>
    private static InputField InputBox(SceneObject group, string name, string placeholder, float top, InputContentType type, int maxLength, char mask)
    {
        var box = UiBuild.Rect(group, name, UiBuild.Top, new Vector2(0, top), new Vector2(860, 120));
        UiBuild.Image(box, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.25f }, Field);
        var text = UiBuild.Label(UiBuild.Fill(box, "Text", 30), string.Empty, 48, Palette.Ink, alignment: TextAlignment.Left);
        var hint = UiBuild.Label(UiBuild.Fill(box, "Placeholder", 30), placeholder, 48, Placeholder, alignment: TextAlignment.Left);
        // Both labels lie over the box, so they are taken out of pointer hits to leave clicks to
        // the box that carries the InputField.
        text.RaycastTarget = false;
        hint.RaycastTarget = false;
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        field.MaxLength = maxLength;
        field.MaskCharacter = mask;
        return field;
    }

    /// <summary>
    /// Changes the given label and returns the same one, so the call can wrap its creation.
    /// Wrapping lets a long translated status or error continue on another line within the fixed
    /// width.
    /// </summary>
    private static UiText Wrapped(UiText text)
    {
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }
}
