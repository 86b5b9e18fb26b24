/*
 * Builds the achievements interface in code and gives the level flow the adapters through which it
 * advances achievements. Connect looks achievements up by ID and stores the adapters on the
 * controller. BuildAnnouncements puts the popup under a canvas of its own, and BuildScreen builds
 * a hidden list with one AchievementRow per achievement plus the menu button that opens it. The
 * class keeps no reference to what it builds; later updates run through the rows and the popup.
 * Achievements must be registered with Key before Connect or BuildScreen runs, because both read
 * the registry once, at that moment.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Achievements;
using Tallowick.Localization;
using Tallowick.Scoring;
using Tallowick.UI;

/// <summary>
/// The game's achievements: the popup that announces them, the queue it runs in, the level flow's
/// progress feeds, and the screen that lists them with their progress and coin rewards.
/// </summary>
public static class GameAchievements
{
    public const string PopupType = "Achievement";
    /// <summary>
    /// Shared by the announcement canvas and the list canvas, so this number alone does not rank
    /// one above the other.
    /// </summary>
    public const int CanvasOrder = 20;
    /// <summary>
    /// Distance from one row's top to the next. The row itself is 10 shorter, which leaves the gap,
    /// and the icon size (120) and text offset (140) derive from it too.
    /// </summary>
    public const float RowHeight = 150f;
    /// <summary>
    /// The card is made 60 wider than this, which leaves a margin beside the rows.
    /// </summary>
    public const float RowWidth = 900f;

    /// <summary>Seconds an announcement stays before it hides itself.</summary>
    public const float PopupSeconds = 3.5f;
    private static readonly Color Panel = Palette.UiPanel;
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.6f);

    /// <summary>Behind the list: opaque enough that the menu's buttons do not show through.</summary>
    private static readonly Color ListBackdrop = new(0.04f, 0.07f, 0.16f, 0.96f);
    private static readonly Color ListPanel = new(0.11f, 0.16f, 0.29f, 1f);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Done = Color.FromHex("#7CF29A");

    /// <summary>Achievements the level flow feeds, by what they count (content IDs).</summary>
    public static readonly int[] DeliverIds = [5001, 5002, 5003];
    /// <summary>
    /// As with the other two lists, an ID only has an effect when it belongs to a ValueAchievement;
    /// Progress leaves out the rest.
    /// </summary>
    public static readonly int[] PerfectIds = [5004, 5005];
    public static readonly int[] BestLevelIds = [5006, 5007, 5008];

    /// <summary>Feeds the level flow's progress to the achievements it counts for.</summary>
    public static void Connect(GameController? controller)
    {
        // A missing controller is accepted: nothing is looked up and the method simply ends.
        if (controller is null)
        {
            return;
        }

        // Each assignment replaces the whole array, so a second call looks the IDs up again and
        // does not feed an achievement twice.
        controller.deliverAchievements = Progress(DeliverIds);
        controller.perfectAchievements = Progress(PerfectIds);
        controller.scoreAchievements = Progress(BestLevelIds);
    }

    /// <summary>Puts the announcement popup into the scene (its queue is one of the services).</summary>
    public static void BuildAnnouncements(Scene scene)
    {
        // A separate root keeps the popup independent of the list and the menu, so hiding either
        // of them does not hide an announcement.
        var root = scene.CreateObject("Achievements Announcements");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        // Each call builds a new template, so calling this twice for one scene adds a second
        // popup.
        scene.World.Instantiate(PopupTemplate(), root);
    }

    /// <summary>Puts the achievements screen into the scene and an entry to it on <paramref name="menu"/>.</summary>
    public static SceneObject BuildScreen(Scene scene, Score? coins, SceneObject menu, Vector2 buttonPosition)
    {
        var root = scene.CreateObject("Achievements Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        // The list has to exist before the button, whose click handler captures it.
        var list = BuildList(root, coins);
        var open = UiBuild.Button(menu, "Achievements", "STR_ACHIEVEMENTS", UiBuild.Centre, buttonPosition, new Vector2(560, 140), Palette.UiSoft, Palette.UiShadow);
        // Opening only activates the list. The rows' OnEnable then refreshes them, so progress
        // made since the build is shown.
        open.OnClick.AddListener(() => list.SetActive(true));
        // Returns the part that is switched on and off, not its canvas root, so a caller can show
        // or hide the same object as the buttons do.
        return list;
    }

    /// <summary>
    /// The announcement popup as a template: a banner near the top with title, message, icon, a button row
    /// and a close button. Only its buttons catch touches, so a throw under it still works, and it hides
    /// itself after a while.
    /// </summary>
    public static SceneObject PopupTemplate()
    {
        var root = new SceneObject("Achievement Popup");
        var rect = UiRect.Of(root);
        // Anchors in opposite corners stretch the root over its parent, so the card is placed
        // relative to the whole canvas.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var popup = root.AddComponent<Popup>();
        popup.popupType = PopupType;
        popup.transition = DisplayTransition.Fade;
        popup.autoHide = true;
        popup.showDuration = PopupSeconds;
        root.AddComponent<CanvasGroup>();

        var card = UiBuild.Rect(root, "Card", UiBuild.Top, new Vector2(0, -300), new Vector2(900, 440));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.1f }, Panel).RaycastTarget = false;
        var iconObject = UiBuild.Rect(card, "Icon", new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120));
        popup.icon = UiBuild.Image(iconObject, Sprite.Circle, Palette.Gold);
        popup.icon.RaycastTarget = false;
        popup.title = Localized(UiBuild.Label(UiBuild.Rect(card, "Title", UiBuild.Top, new Vector2(60, -40), new Vector2(660, 110)), string.Empty, 76, Palette.Gold, bold: true));
        popup.message = Localized(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -165), new Vector2(820, 90)), string.Empty, 52, Palette.UiText));
        popup.title.RaycastTarget = false;
        popup.message.RaycastTarget = false;
        // Shifted 120 to the left to leave the card's lower right corner to the close button. The
        // two buttons are 280 wide and sit 150 either side of the row's centre, so 20 remains
        // between them.
        var row = UiBuild.Rect(card, "Buttons", UiBuild.Bottom, new Vector2(-120, 30), new Vector2(600, 130));
        popup.confirmButton = UiBuild.Button(row, "Confirm", "STR_CONFIRM", UiBuild.Centre, new Vector2(-150f, 0f), new Vector2(280, 110), Palette.UiAccent, Palette.UiAccentText);
        popup.cancelButton = UiBuild.Button(row, "Cancel", "STR_BACK", UiBuild.Centre, new Vector2(150f, 0f), new Vector2(280, 110), Palette.UiSoft, Palette.UiShadow);
        var close = UiBuild.Button(card, "Close", "STR_OK", new Vector2(1, 0), new Vector2(-30, 40), new Vector2(200, 110), Palette.UiAccent, Palette.UiAccentText);
        // PopupCloseButton reads its popup field only when clicked, so setting it after
        // AddComponent is early enough.
        close.SceneObject.AddComponent<PopupCloseButton>().popup = popup;
        return root;
    }

    /// <summary>
    /// Wraps the achievements in adapters in the order of the IDs. An ID whose lookup gives null is
    /// skipped silently, so the result can be shorter than the input, or empty, but holds no null
    /// entries.
    /// </summary>
    private static IAchievementProgress[] Progress(int[] ids)
    {
        var found = new List<IAchievementProgress>(ids.Length);
        for (var i = 0; i < ids.Length; i++)
        {
            if (Key.GetKey<ValueAchievement>(ids[i]) is { } achievement)
            {
                found.Add(new AchievementProgress(achievement));
            }
        }

        return [.. found];
    }

    private static SceneObject BuildList(SceneObject root, Score? coins)
    {
        var screen = UiBuild.Fill(root, "Achievements");
        // The full-screen backdrop takes the touches, so the menu's buttons behind it cannot be
        // pressed while the list is open.
        UiBuild.Image(screen, Sprite.Square, ListBackdrop).RaycastTarget = true;
        var achievements = Key.FindAll<BaseAchievement>();
        // Eight achievements give 8 x 150 + 440 = 1640. The rows start 180 below the top and take
        // 1200, which leaves 260 at the bottom for the Back button, 120 high and offset by 140.
        // Change these numbers together.
        var cardHeight = (achievements.Length * RowHeight) + 440f;
        var card = UiBuild.Rect(screen, "Card", UiBuild.Centre, Vector2.Zero, new Vector2(RowWidth + 60f, cardHeight));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.04f }, ListPanel);
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -40), new Vector2(RowWidth, 120)), "STR_ACHIEVEMENTS", 90, Palette.UiText, bold: true);
        for (var i = 0; i < achievements.Length; i++)
        {
            // Offsets run downwards from the card's top as negative values: -180, -330, -480 and
            // so on.
            BuildRow(card, achievements[i], coins, -180f - (i * RowHeight));
        }

        var back = UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(0, 140), new Vector2(400, 120), Palette.UiSoft, Palette.UiShadow);
        back.OnClick.AddListener(() => screen.SetActive(false));
        UiBuild.Focus(screen, back);
        // Hidden last, once everything is built; the menu button's click is what shows it.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Creates one line's widgets, hands them to an AchievementRow and fills them. From then on the
    /// row updates itself and this class is no longer involved.
    /// </summary>
    private static void BuildRow(SceneObject card, BaseAchievement achievement, Score? coins, float top)
    {
        // The ID keeps the objects' names apart, and the invariant culture makes the name the same
        // under every device language.
        var line = UiBuild.Rect(card, "Achievement " + achievement.ID.ToString(CultureInfo.InvariantCulture), UiBuild.Top, new Vector2(0, top), new Vector2(RowWidth, RowHeight - 10f));
        var row = line.AddComponent<AchievementRow>();
        row.achievement = achievement;
        row.coins = coins;
        var picture = UiBuild.Rect(line, "Icon", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(RowHeight - 30f, RowHeight - 30f));
        // An achievement's own icon is tinted white, which leaves its colours unchanged; without
        // one, a gold circle takes its place.
        UiBuild.Image(picture, achievement.Icon ?? Sprite.Circle, achievement.Icon is null ? Palette.Gold : Color.White);
        // 140: the icon's width of 120 plus a gap of 20.
        const float TextLeft = RowHeight - 10f;
        const float TextWidth = 500f;
        row.nameText = UiBuild.Label(UiBuild.Rect(line, "Name", new Vector2(0, 1), new Vector2(TextLeft, 0), new Vector2(TextWidth, 60)), string.Empty, 46, Palette.UiText, bold: true, TextAlignment.Left);
        row.descriptionText = UiBuild.Label(UiBuild.Rect(line, "Description", new Vector2(0, 1), new Vector2(TextLeft, -58), new Vector2(TextWidth, 40)), string.Empty, 32, Palette.UiSoft, alignment: TextAlignment.Left);
        var bar = UiBuild.Rect(line, "Bar", new Vector2(0, 0), new Vector2(TextLeft, 8), new Vector2(TextWidth, 26));
        UiBuild.Image(bar, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, BarBack);
        row.progressBar = UiBuild.Image(UiBuild.Fill(bar, "Fill"), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Done);
        // Lets the bar be cut off sideways by FillAmount, which the row's Refresh sets from the
        // achievement's Progress.
        row.progressBar.FillMethod = ImageFillMethod.Horizontal;
        // Set 190 in from the right edge to stay clear of the 180 wide button there.
        row.progressText = UiBuild.Label(UiBuild.Rect(line, "Progress", new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(110, 60)), string.Empty, 36, Palette.UiSoft);
        var rewardLabel = achievement.reward.ToString(CultureInfo.InvariantCulture);
        // The reward text is fixed when the row is built; Refresh switches the button but does not
        // rewrite its label.
        row.collectButton = UiBuild.Button(line, "Collect", "+" + rewardLabel, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(180, 100), Palette.UiAccent, Palette.UiAccentText);
        // The mark has the button's place and size. Refresh shows exactly one of the two,
        // depending on RewardCollected.
        var mark = UiBuild.Rect(line, "Collected", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(180, 100));
        UiBuild.Label(mark, "✓", 70, Done, bold: true);
        row.collectedMark = mark;
        // An OnEnable that ran before the achievement was assigned would have done nothing, so the
        // row is filled explicitly once its widgets are all set.
        row.Refresh();
        row.collectButton.OnClick.AddListener(row.Collect);
    }

    /// <summary>
    /// Adds a LocalizedText that points back at the label on the same object, and returns that
    /// label so the call can wrap its creation.
    /// </summary>
    private static UiText Localized(UiText text)
    {
        text.SceneObject.AddComponent<LocalizedText>().text = text;
        return text;
    }
}
