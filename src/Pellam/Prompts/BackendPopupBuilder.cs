/*
 * Assembles one popup's canvas, dimmed backdrop, card, labels and buttons, and hands the created
 * labels and buttons to its Popup component. The title and message start empty and carry a
 * LocalizedText, while the button captions are translated once, during the build. Popup builders
 * looked up by name go to the event handler on the root object, which the caller gets back.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Backend;
using Tallowick.Notifications;
using Tallowick.UI;

/// <summary>
/// The backend's popup (type "Backend"): a card with a title, a message and OK (and Cancel when the popup
/// offers it) over a dimmed view, and the handler that shows it for failed calls and account errors.
/// </summary>
public static class BackendPopupBuilder
{
    public const string POPUP_TYPE = "Backend";
    /// <summary>
    /// This name and the two below are the keys Build passes to GameContent.Find, so a renamed
    /// asset needs its constant changed too.
    /// </summary>
    public const string ERROR_POPUP = "(Popup) Backend Error";
    public const string ALREADY_CLAIMED_POPUP = "(Popup) Account Already Claimed";
    public const string GENERAL_AUTH_POPUP = "(Popup) Account Error";
    /// <summary>
    /// Higher than the rate prompt's 40, so an account error sorts above an open rate request.
    /// </summary>
    public const int CanvasOrder = 50;
    private static readonly Color Panel = new(0.11f, 0.16f, 0.29f, 0.97f);
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.6f);

    public static BackendEventHandler Build(Scene scene, Translator translator)
    {
        var root = scene.CreateObject("Backend Popups");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var dim = UiBuild.Fill(root, "Popup");
        UiBuild.Image(dim, Sprite.Square, Dim);
        var popup = dim.AddComponent<Popup>();
        popup.popupType = POPUP_TYPE;
        popup.transition = DisplayTransition.Fade;
        // The card is a child of this object, so the group covers backdrop and card together.
        dim.AddComponent<CanvasGroup>();
        var card = UiBuild.Rect(dim, "Card", UiBuild.Centre, Vector2.Zero, new Vector2(880, 600));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, Panel);
        popup.title = Localized(UiBuild.Label(UiBuild.Rect(card, "Title", UiBuild.Top, new Vector2(0, -40), new Vector2(800, 110)), string.Empty, 72, Palette.UiText, bold: true));
        // Measured from the top of the 600-high card, the title takes 40 to 150, the message 170
        // to 390 and the button row 410 to 550; a taller message needs the others moved.
        popup.message = Localized(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -170), new Vector2(800, 220)), string.Empty, 48, Palette.UiSoft));
        var row = UiBuild.Rect(card, "Buttons", UiBuild.Bottom, new Vector2(0, 50), new Vector2(800, 140));
        popup.confirmButton = UiBuild.Button(row, "OK", translator.Translate("STR_OK"), new Vector2(0.3f, 0.5f), Vector2.Zero, new Vector2(380, 130), Palette.UiAccent, Palette.UiAccentText);
        popup.cancelButton = UiBuild.Button(row, "Cancel", translator.Translate("STR_CANCEL"), new Vector2(0.8f, 0.5f), Vector2.Zero, new Vector2(280, 120), Palette.UiSoft, Palette.UiShadow);

        var handler = root.AddComponent<BackendEventHandler>();
        handler.errorPopupBuilder = GameContent.Find<PopupBuilder>(ERROR_POPUP);
        handler.serviceAccountAlreadyClaimed = GameContent.Find<PopupBuilder>(ALREADY_CLAIMED_POPUP);
        handler.generalAuthError = GameContent.Find<PopupBuilder>(GENERAL_AUTH_POPUP);
        handler.serviceAccountProvider = ServiceAccountProvider.Instance;
        return handler;
    }

    private static UiText Localized(UiText text)
    {
        text.SceneObject.AddComponent<Tallowick.Localization.LocalizedText>().text = text;
        text.Wrap = true;
        text.BestFit = true;
        text.MinimumSize = 28;
        // Taken from the size the label was created with, so the title fits between 28 and 72 and
        // the message between 28 and 48.
        text.MaximumSize = text.FontSize;
        text.RaycastTarget = false;
        return text;
    }
}
