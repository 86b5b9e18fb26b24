/*
 * Lays out the rate popup's canvas, backdrop, card and buttons, and ties them to a RatePrompt on
 * the root object. The Popup component receives the labels and buttons, and the prompt receives
 * that popup and the controller whose request it answers. The popup asset itself is not set here:
 * RatePrompt finds it by name when it is created.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Notifications;
using Tallowick.UI;

/// <summary>The rate request's popup: a card in the middle of the screen over a dimmed view.</summary>
public static class RatePromptBuilder
{
    public const int CanvasOrder = 40;
    private static readonly Color Panel = Palette.UiPanel;
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.6f);

    /// <summary>
    /// A null controller still yields a complete prompt, but one that listens for no rate request
    /// and whose confirm action does nothing.
    /// </summary>
    public static RatePrompt Build(Scene scene, RateAppController? controller)
    {
        var root = scene.CreateObject("Rate Prompt");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var prompt = root.AddComponent<RatePrompt>();
        prompt.controller = controller;

        var dim = UiBuild.Fill(root, "Popup");
        UiBuild.Image(dim, Sprite.Square, Dim);
        var popup = dim.AddComponent<Popup>();
        popup.popupType = "Rate";
        popup.transition = DisplayTransition.Fade;
        dim.AddComponent<CanvasGroup>();
        var card = UiBuild.Rect(dim, "Card", UiBuild.Centre, Vector2.Zero, new Vector2(880, 640));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, Panel);
        UiBuild.Image(UiBuild.Rect(card, "Star", UiBuild.Top, new Vector2(0, -40), new Vector2(120, 120)), RankArt.Badge(4), Palette.UiAccent);
        popup.title = Localized(UiBuild.Label(UiBuild.Rect(card, "Title", UiBuild.Top, new Vector2(0, -180), new Vector2(800, 110)), string.Empty, 76, Palette.UiText, bold: true));
        // From the top of the 640-high card, the star takes 40 to 160, the title 180 to 290, the
        // message 300 to 430 and the buttons 450 to 590.
        popup.message = Localized(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -300), new Vector2(800, 130)), string.Empty, 48, Palette.UiSoft));
        var row = UiBuild.Rect(card, "Buttons", UiBuild.Bottom, new Vector2(0, 50), new Vector2(800, 140));
        // Side by side from the centre with a gap: a rectangle's pivot is its anchor, so off-centre anchors overlapped.
        popup.confirmButton = UiBuild.Button(row, "Rate", "STR_RATE_NOW", UiBuild.Centre, new Vector2(-195f, 0f), new Vector2(370, 130), Palette.UiAccent, Palette.UiAccentText);
        // Half of 370 is 185, so this button spans 10 to 380 right of the centre: a gap of 20 to
        // its mirror image, and inside the row's half-width of 400.
        popup.cancelButton = UiBuild.Button(row, "Later", "STR_LATER", UiBuild.Centre, new Vector2(195f, 0f), new Vector2(370, 130), Palette.UiSoft, Palette.UiShadow);
        prompt.popup = popup;
        return prompt;
    }

    private static UiText Localized(UiText text)
    {
        text.SceneObject.AddComponent<Tallowick.Localization.LocalizedText>().text = text;
        return text;
    }
}
