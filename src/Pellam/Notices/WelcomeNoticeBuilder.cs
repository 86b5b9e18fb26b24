/*
 * Builds the welcome notice's objects in code and wires them to the components that drive them.
 * Build lays a dimming panel over the view with a card on it, then stacks title, picture, text,
 * countdown and button down the card. The notice and the layout component sit on the root, above
 * the panel that the notice is given to control. Positions and sizes are fixed numbers that lean
 * on each other, so moving one block means checking its neighbours.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Notifications;
using Tallowick.UI;

/// <summary>
/// The welcome notice panel: a card over a dimmed view with the notice's title, its downloaded picture, its
/// text, the time left until it ends and a button to the next notice. Texts shrink to fit their boxes.
/// </summary>
public static class WelcomeNoticeBuilder
{
    public const int CanvasOrder = 45;
    public const float TitleSize = 72;
    public const float BodySize = 46;
    public const float MinimumTextSize = 26;

    /// <summary>Days, hours, minutes and seconds: notices usually run for days.</summary>
    public const string COUNTDOWN_FORMAT = @"{0:d\d\ hh\:mm\:ss}";

    public static readonly Vector2 CardSize = new(920, 1240);
    public static readonly Vector2 ImageSize = new(820, 420);
    /// <summary>
    /// The picture starts 190 below the card's top and is 420 tall, so it ends at 610 and the text
    /// begins 20 lower. At 330 tall the text ends at 960, just where the countdown's box starts
    /// (1240 - 200 - 80).
    /// </summary>
    public static readonly Vector2 TextPosition = new(0, -630);
    public static readonly Vector2 TextSize = new(820, 330);
    /// <summary>
    /// Starts where the picture would, and 770 of height brings the bottom edge to the same 960, so
    /// the countdown can stay put.
    /// </summary>
    public static readonly Vector2 TextPositionAlone = new(0, -190);
    public static readonly Vector2 TextSizeAlone = new(820, 770);
    private static readonly Color Panel = new(0.11f, 0.16f, 0.29f, 1f);
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.6f);

    public static RemoteWelcomeNotice Build(Scene scene)
    {
        var root = scene.CreateObject("Welcome Notice");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var dim = UiBuild.Fill(root, "Panel");
        UiBuild.Image(dim, Sprite.Square, Dim);
        var card = UiBuild.Rect(dim, "Card", UiBuild.Centre, Vector2.Zero, CardSize);
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Panel);

        var notice = root.AddComponent<RemoteWelcomeNotice>();
        notice.panel = dim;
        notice.title = Fitted(UiBuild.Label(UiBuild.Rect(card, "Title", UiBuild.Top, new Vector2(0, -40), new Vector2(840, 130)), string.Empty, TitleSize, Palette.UiText, bold: true));

        var frame = UiBuild.Rect(card, "Picture", UiBuild.Top, new Vector2(0, -190), ImageSize);
        var picture = UiBuild.Image(frame, Sprite.Square, Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        notice.rawImage = picture;
        // Off until there is a picture to show: WelcomeNoticeLayout reads this object's ActiveSelf
        // and gives the text the larger box while it is off.
        frame.SetActive(false);

        var textBox = UiBuild.Rect(card, "Text", UiBuild.Top, TextPosition, TextSize);
        notice.text = Fitted(UiBuild.Label(textBox, string.Empty, BodySize, Palette.UiSoft));
        var layout = root.AddComponent<WelcomeNoticeLayout>();
        layout.picture = frame;
        layout.text = UiRect.Of(textBox);
        (layout.textPosition, layout.textSize, layout.textPositionAlone, layout.textSizeAlone) = (TextPosition, TextSize, TextPositionAlone, TextSizeAlone);

        var countdown = UiBuild.Rect(card, "Ends In", UiBuild.Bottom, new Vector2(0, 200), new Vector2(820, 80));
        var display = countdown.AddComponent<TimerDisplay>();
        display.display = Fitted(UiBuild.Label(countdown, string.Empty, 40, Palette.UiAccent));
        // Swaps the translation's plain {0} for the day-and-time pattern, so a translator only
        // places the time; one day and two hours reads 1d 02:00:00.
        display.format = GameScreens.Translate("STR_WELCOME_ENDS_IN").Replace("{0}", COUNTDOWN_FORMAT, StringComparison.Ordinal);
        display.timer = notice;
        notice.timerDisplay = countdown;

        var next = UiBuild.Button(card, "Next", GameScreens.Translate("STR_OK"), UiBuild.Bottom, new Vector2(0, 50), new Vector2(420, 130), Palette.UiAccent, Palette.UiAccentText);
        next.OnClick.AddListener(notice.ShowNextWelcomeNotice);
        UiBuild.Focus(dim, next, first: next);
        return notice;
    }

    private static UiText Fitted(UiText text)
    {
        text.Wrap = true;
        text.BestFit = true;
        text.MinimumSize = MinimumTextSize;
        // The size the label was made with becomes the ceiling, so text only ever shrinks: the
        // title from 72 to 26, the countdown from 40 to 26.
        text.MaximumSize = text.FontSize;
        text.RaycastTarget = false;
        return text;
    }
}
