/*
 * Builds, in code, the object trees of the leaderboard screen, the nickname popup, the conflict
 * popup and the prize popup, and hands each component the texts, buttons and assets it works with.
 * BuildScreen is the entry for the menu: it fills a LeaderboardScreen, nests the nickname popup in
 * it, then calls BuildPopups for the canvas above. Season data reaches the card through the
 * screen's displays list, and the two row factories make list rows when a display asks for them.
 * Nothing is fetched here; that starts when the menu button runs LeaderboardScreen.Open.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Entities;
using Tallowick.Multiplayer;
using Tallowick.Scoring;

/// <summary>
/// Composes the menu's online screens: the leaderboard behind a "Leaderboard" button, the nickname popup over
/// it, the popup that settles a conflict between device and cloud progress, and the prize message. Every text
/// shrinks to fit its box, so no language runs out of it.
/// </summary>
public static class LeaderboardScreenBuilder
{
    // Above the menu, its account screen and its rank-up banner.
    public const int CanvasOrder = 35;
    /// <summary>
    /// Must stay above CanvasOrder, since the conflict and prize popups can be needed while the
    /// leaderboard is open.
    /// </summary>
    public const int PopupCanvasOrder = 40;
    /// <summary>
    /// The asset names here and below are lookup keys for GameContent.Find, so each must match its
    /// asset's name exactly.
    /// </summary>
    public const string THIS_WEEK_ASSET = "(Leaderboard) This Week";
    public const string LAST_WEEK_ASSET = "(Leaderboard) Last Week";
    public const string PROFANITY_ASSET = "(Backend) Profanity Filter";
    public const string FALLBACK_REWARD = "(Reward) Prize Coins";
    /// <summary>
    /// A custom time format with its literals in quotes: 3 days, 4 hours, 5 minutes and 6 seconds
    /// reads "3d 04:05:06". It is put into the translated sentence in place of a plain {0}.
    /// </summary>
    public const string TIMER_FORMAT = "{0:d'd 'hh':'mm':'ss}";
    /// <summary>
    /// Shared by EntryRow, the viewport, the column cells and LeaderboardRows, which sizes the
    /// scrolled content by it. A row height changed in only one of these would leave gaps or cut
    /// rows off.
    /// </summary>
    public const float RowHeight = 78f;
    /// <summary>
    /// Sets the height of the prize box: 3 * 74 = 222, so it runs from 360 to 582 below the card's
    /// top and ends just above the header at 600. A fourth row would run into the header.
    /// </summary>
    public const int PrizeRows = 3;
    /// <summary>
    /// The card's parts are placed by hand against this height. The notice ends 1615 below the top,
    /// and the bottom buttons begin at 1760 - 30 - 110 = 1620, so there is little room to add or
    /// enlarge anything.
    /// </summary>
    public static readonly Vector2 CardSize = new(1000, 1760);
    // At the top left beside the account button, clear of the menu's column and the coin and gift corner.
    public static readonly Vector2 MenuButtonPosition = new(380, -80);
    public static readonly Vector2 MenuButtonSize = new(280, 100);
    private static readonly Color Panel = new(0.11f, 0.16f, 0.29f, 0.98f);
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.6f);
    private static readonly Color RowA = new(1f, 1f, 1f, 0.07f);
    private static readonly Color RowB = new(1f, 1f, 1f, 0.13f);
    private static readonly Color OwnRow = new(0.96f, 0.77f, 0.26f, 0.3f);
    private static readonly Color Field = new(1f, 1f, 1f, 0.92f);
    /// <summary>
    /// PrizeRow picks from these by index modulo the length, so a fourth row, index 3, would take
    /// the first colour again.
    /// </summary>
    private static readonly Color[] PrizeColors = [Color.FromHex("#F4C542"), Color.FromHex("#C9D3E0"), Color.FromHex("#D9905A")];

    /// <summary>The leaderboard screen, hidden, with its button on <paramref name="menu"/>; also the conflict and prize popups.</summary>
    public static LeaderboardScreen BuildScreen(Scene scene, SceneObject menu, Score? levelScore, Score? coinScore)
    {
        var root = scene.CreateObject("Leaderboard Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screenObject = UiBuild.Fill(root, "Leaderboard Screen");
        UiBuild.Image(screenObject, Sprite.Square, Dim);
        var screen = screenObject.AddComponent<LeaderboardScreen>();
        // Both seasons may be null on the screen; Refresh then shows the offline line and disables
        // sharing.
        screen.thisWeek = GameContent.Find<OnlineLeaderboardData>(THIS_WEEK_ASSET);
        screen.lastWeek = GameContent.Find<OnlineLeaderboardData>(LAST_WEEK_ASSET);

        var card = UiBuild.Rect(screenObject, "Leaderboard Card", UiBuild.Centre, Vector2.Zero, CardSize);
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.03f }, Panel);

        var title = card.AddComponent<LeaderboardTitleDisplay>();
        title.titleText = Fit(UiBuild.Label(UiBuild.Rect(card, "Title", UiBuild.Top, new Vector2(0, -30), new Vector2(900, 110)), "STR_LEADERBOARD", 80, Palette.UiText, bold: true));
        // LeaderboardScreen.Show passes the chosen season only to members of this list, so a
        // display that is built but not added here would get no data from it.
        screen.displays.Add(title);

        // The tabs are 440 wide at 230 either side of the centre, which leaves 20 between them.
        // Refresh disables the tab of the season being shown.
        screen.thisWeekButton = Fit(UiBuild.Button(card, "This Week", "STR_LEADERBOARD_THIS_WEEK", UiBuild.Top, new Vector2(-230, -160), new Vector2(440, 100), Palette.UiSoft, Palette.UiShadow));
        screen.lastWeekButton = Fit(UiBuild.Button(card, "Last Week", "STR_LEADERBOARD_LAST_WEEK", UiBuild.Top, new Vector2(230, -160), new Vector2(440, 100), Palette.UiSoft, Palette.UiShadow));

        var timer = UiBuild.Rect(card, "Time Left", UiBuild.Top, new Vector2(0, -280), new Vector2(900, 70));
        var timerDisplay = timer.AddComponent<LeaderboardTimerDisplay>();
        // Only the placeholder is swapped, so a text such as "Ends in {0}" keeps its word order in
        // each language. A translation must contain exactly "{0}", or the time has nowhere to
        // appear. The text is translated once, while the screen is built.
        timerDisplay.format = GameScreens.Translate("STR_LEADERBOARD_ENDS_IN").Replace("{0}", TIMER_FORMAT, StringComparison.Ordinal);
        timerDisplay.display = Fit(UiBuild.Label(timer, string.Empty, 46, Palette.UiSoft));
        screen.timer = timerDisplay;
        screen.displays.Add(timerDisplay);
        // Takes the same box as the timer. The two don't collide because Refresh shows the timer
        // only for the current season and fills this line only for another one.
        screen.seasonText = Fit(UiBuild.Label(UiBuild.Rect(card, "Season", UiBuild.Top, new Vector2(0, -280), new Vector2(900, 70)), string.Empty, 46, Palette.UiSoft));

        var prizes = UiBuild.Rect(card, "Prizes", UiBuild.Top, new Vector2(0, -360), new Vector2(900, PrizeRows * 74));
        var prizeList = prizes.AddComponent<LeaderboardPrizeListDisplay>();
        prizeList.layout = prizes;
        // The factory is handed over as a method, so no prize row exists until the display calls
        // it.
        prizeList.rowFactory = PrizeRow;
        screen.displays.Add(prizeList);

        var header = UiBuild.Rect(card, "Header", UiBuild.Top, new Vector2(0, -600), new Vector2(900, 60));
        // The header uses the same Columns layout as the rows and is also 900 wide, which keeps
        // headings above their values. Its texts stay fixed, so the labels are discarded.
        Columns(header, "#", "STR_LEADERBOARD_NAME", "STR_LEVEL", 40, Palette.UiSoft, out _, out _, out _);

        // Ten rows of 78 give a window 780 high; the mask hides rows scrolled outside it.
        var viewport = UiBuild.Rect(card, "Rows", UiBuild.Top, new Vector2(0, -665), new Vector2(900, 10 * RowHeight));
        viewport.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.15f);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        // Only a starting height. EntryRow enlarges it as rows are made, and LeaderboardRows then
        // sets it to the number of rows shown, for example 4 * 78 = 312.
        var content = UiBuild.Rect(viewport, "Content", UiBuild.Top, Vector2.Zero, new Vector2(900, 10 * RowHeight));
        scroll.Content = UiRect.Of(content);
        var rows = card.AddComponent<LeaderboardRows>();
        rows.layout = content;
        rows.rowFactory = EntryRow;
        screen.displays.Add(rows);

        screen.statusText = Fit(Wrapped(UiBuild.Label(UiBuild.Rect(card, "Status", UiBuild.Top, new Vector2(0, -900), new Vector2(860, 200)), string.Empty, 50, Palette.UiText)));

        var own = UiBuild.Rect(card, "Own Row", UiBuild.Top, new Vector2(0, -1460), new Vector2(900, 90));
        UiBuild.Image(own, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f }, OwnRow);
        var ownDisplay = own.AddComponent<LeaderboardTopScoreDisplay>();
        // The labels are written straight into the display's fields through the out arguments,
        // which works only while those members are fields and not properties.
        Columns(own, string.Empty, string.Empty, string.Empty, 46, Palette.UiText, out ownDisplay.rankPositionText, out ownDisplay.nameText, out ownDisplay.valueText);
        screen.displays.Add(ownDisplay);

        // Empty until Share reports the saved score card; Open clears it again.
        screen.noticeText = Fit(Wrapped(UiBuild.Label(UiBuild.Rect(card, "Notice", UiBuild.Top, new Vector2(0, -1555), new Vector2(900, 60)), string.Empty, 36, Palette.UiSoft)));

        var back = Fit(UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(-320, 30), new Vector2(300, 110), Palette.UiSoft, Palette.UiShadow));
        back.OnClick.AddListener(screen.Close);
        UiBuild.Focus(screenObject, back);
        // This button and the share button get no listener here. LeaderboardScreen.OnCreate
        // attaches them and skips a field that is null at that moment, so they must be assigned
        // before it runs. The same holds for the tabs and the nickname popup.
        screen.nameButton = Fit(UiBuild.Button(card, "Name", "STR_NICKNAME_CHANGE", UiBuild.Bottom, new Vector2(0, 30), new Vector2(300, 110), Palette.UiSoft, Palette.UiShadow));
        screen.shareButton = Fit(UiBuild.Button(card, "Share", "STR_SHARE", UiBuild.Bottom, new Vector2(320, 30), new Vector2(300, 110), Palette.UiAccent, Palette.UiAccentText));

        // Parented to the screen rather than to the popup canvas, so it belongs to the
        // leaderboard's own canvas.
        screen.nicknamePopup = BuildNicknamePopup(screenObject);
        // Hidden once everything is wired; Open activates it again.
        screenObject.SetActive(false);

        // Placed on the menu's object, because a button inside the hidden screen could not open
        // it.
        var open = Fit(UiBuild.Button(menu, "Leaderboard", "STR_LEADERBOARD", new Vector2(0, 1), MenuButtonPosition, MenuButtonSize, Palette.UiSoft, Palette.UiShadow));
        open.OnClick.AddListener(screen.Open);

        BuildPopups(scene, levelScore, coinScore);
        return screen;
    }

    /// <summary>The conflict and prize popups on a canvas above everything of the menu.</summary>
    public static void BuildPopups(Scene scene, Score? levelScore, Score? coinScore)
    {
        var root = scene.CreateObject("Online Popups");
        root.AddComponent<Canvas>().SortOrder = PopupCanvasOrder;
        BuildConflictPopup(root, levelScore, coinScore);
        BuildPrizePopup(root);
        // Sits on the canvas root, not on one of the popup layers, so hiding a layer leaves it
        // active.
        root.AddComponent<PlayerDataReload>();
    }

    /// <summary>
    /// Builds the popup and fills its fields; NicknamePopup.OnCreate wires the input and buttons,
    /// and CheckName decides when it is shown.
    /// </summary>
    private static NicknamePopup BuildNicknamePopup(SceneObject parent)
    {
        var layer = UiBuild.Fill(parent, "Nickname Popup");
        UiBuild.Image(layer, Sprite.Square, Dim);
        var card = UiBuild.Rect(layer, "Nickname Card", UiBuild.Centre, new Vector2(0, 200), new Vector2(920, 640));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Panel);
        var popup = layer.AddComponent<NicknamePopup>();
        Fit(UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -30), new Vector2(840, 100)), "STR_NICKNAME", 70, Palette.UiText, bold: true));
        Fit(Wrapped(UiBuild.Label(UiBuild.Rect(card, "Hint", UiBuild.Top, new Vector2(0, -135), new Vector2(840, 90)), "STR_NICKNAME_HINT", 38, Palette.UiSoft)));
        var box = UiBuild.Rect(card, "Input", UiBuild.Top, new Vector2(0, -240), new Vector2(840, 120));
        UiBuild.Image(box, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.25f }, Field);
        var text = UiBuild.Label(UiBuild.Rect(box, "Text", UiBuild.Centre, Vector2.Zero, new Vector2(780, 100)), string.Empty, 52, Palette.Ink, alignment: TextAlignment.Left);
        // Typed markup is shown as plain characters instead of being applied as formatting.
        text.RichText = false;
        // The text covers most of the input box, so it lets pointer hits through to the box that
        // carries the InputField.
        text.RaycastTarget = false;
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        // Comes from the same NicknameRule that Problem checks against, so the field and the check
        // agree on the longest name.
        field.MaxLength = NicknamePopup.MAX_LENGTH;
        popup.nameInputField = field;
        popup.messageText = Fit(Wrapped(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -375), new Vector2(840, 90)), string.Empty, 38, Palette.UiText)));
        popup.cancelButton = Fit(UiBuild.Button(card, "Cancel", "STR_CANCEL", UiBuild.Bottom, new Vector2(-215, 30), new Vector2(400, 110), Palette.UiSoft, Palette.UiShadow));
        popup.saveButton = Fit(UiBuild.Button(card, "Save", "STR_NICKNAME_SAVE", UiBuild.Bottom, new Vector2(215, 30), new Vector2(400, 110), Palette.UiAccent, Palette.UiAccentText));
        // With a null filter, Problem skips the word check and tests only the rule's characters,
        // length and spaces.
        popup.profanityFilter = GameContent.Find<ProfanityFilter>(PROFANITY_ASSET);
        // The field takes the focus, so a name can be typed at once; Enter saves it.
        UiBuild.Focus(layer, popup.cancelButton, first: field);
        layer.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Both sides are built by Side and differ only in name, heading and position. The scores are
    /// passed on as they come, null included.
    /// </summary>
    private static void BuildConflictPopup(SceneObject root, Score? levelScore, Score? coinScore)
    {
        var layer = UiBuild.Fill(root, "Conflict Popup");
        UiBuild.Image(layer, Sprite.Square, Dim);
        var card = UiBuild.Rect(layer, "Conflict Card", UiBuild.Centre, Vector2.Zero, new Vector2(960, 1180));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.04f }, Panel);
        var display = layer.AddComponent<DataConflictDisplay>();
        display.levelScore = levelScore;
        display.coinScore = coinScore;
        Fit(UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -30), new Vector2(880, 110)), "STR_CONFLICT_TITLE", 70, Palette.UiText, bold: true));
        Fit(Wrapped(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -150), new Vector2(880, 140)), "STR_CONFLICT_MESSAGE", 40, Palette.UiSoft)));
        var group = card.AddComponent<ToggleGroup>();
        display.toggleGroup = group;
        // Each side is 290 high, so the device side ends at 610 and the cloud side can start at
        // 640. The toggle must be assigned before the Focus call below, which uses it as the first
        // choice.
        display.localToggle = Side(card, "Device", "STR_CONFLICT_DEVICE", -320, group, out display.localDataText, out display.localDataTimeText);
        display.serverToggle = Side(card, "Cloud", "STR_CONFLICT_CLOUD", -640, group, out display.serverDataText, out display.serverDataTimeText);
        display.selectButton = Fit(UiBuild.Button(card, "Keep", "STR_CONFLICT_KEEP", UiBuild.Bottom, new Vector2(0, 40), new Vector2(560, 130), Palette.UiAccent, Palette.UiAccentText));

        // One side must be chosen: there is no way back that would leave the choice unmade.
        UiBuild.Focus(layer, back: null, first: display.localToggle);
    }

    /// <summary>One side of the conflict: a switch card with its title, level and coins, and saved time.</summary>
    private static Toggle Side(SceneObject card, string name, string heading, float top, ToggleGroup group, out UiText? summary, out UiText? time)
    {
        var side = UiBuild.Rect(card, name, UiBuild.Top, new Vector2(0, top), new Vector2(860, 290));
        var background = UiBuild.Image(side, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.1f }, RowB);
        var mark = UiBuild.Rect(side, "Chosen", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(70, 70));
        UiBuild.Image(mark, Sprite.Circle, new Color(1f, 1f, 1f, 0.25f));
        var check = UiBuild.Image(UiBuild.Fill(mark, "Check", 12), Sprite.Circle, Palette.UiAccent);
        // Centred at +50 and 700 wide on an 860 wide side, the text starts at 130, clear of the
        // mark, which ends at 100.
        Fit(UiBuild.Label(UiBuild.Rect(side, "Title", UiBuild.Top, new Vector2(50, -20), new Vector2(700, 80)), heading, 52, Palette.UiText, bold: true, TextAlignment.Left));
        summary = Fit(UiBuild.Label(UiBuild.Rect(side, "Summary", UiBuild.Top, new Vector2(50, -110), new Vector2(700, 70)), string.Empty, 44, Palette.UiText, alignment: TextAlignment.Left));
        time = Fit(UiBuild.Label(UiBuild.Rect(side, "Saved", UiBuild.Top, new Vector2(50, -190), new Vector2(700, 70)), string.Empty, 40, Palette.UiSoft, alignment: TextAlignment.Left));
        var toggle = side.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        // Joining the shared group is what ties the two sides together as one choice.
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Builds the prize message with a single OK button, which serves both as the way back and as
    /// the first focus.
    /// </summary>
    private static void BuildPrizePopup(SceneObject root)
    {
        var layer = UiBuild.Fill(root, "Prize Popup");
        UiBuild.Image(layer, Sprite.Square, Dim);
        var card = UiBuild.Rect(layer, "Prize Card", UiBuild.Centre, Vector2.Zero, new Vector2(900, 560));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Panel);
        UiBuild.Image(UiBuild.Rect(card, "Star", UiBuild.Top, new Vector2(0, -40), new Vector2(120, 120)), Sprite.Circle, Palette.Gold);
        var popup = layer.AddComponent<PrizePopup>();
        // The as cast gives null instead of throwing when the key is missing or is not an Entity.
        popup.fallbackReward = Key.GetKey(FALLBACK_REWARD) as Entity;
        popup.messageText = Fit(Wrapped(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -180), new Vector2(820, 200)), string.Empty, 50, Palette.UiText)));
        popup.okButton = Fit(UiBuild.Button(card, "OK", "STR_OK", UiBuild.Bottom, new Vector2(0, 40), new Vector2(400, 120), Palette.UiAccent, Palette.UiAccentText));
        UiBuild.Focus(layer, popup.okButton, first: popup.okButton);
    }

    /// <summary>
    /// Makes the row for a zero-based index and returns it with empty texts for the list to fill.
    /// </summary>
    private static LeaderboardEntryDisplay EntryRow(SceneObject layout, int index)
    {
        var content = UiRect.Of(layout);
        // Only ever grows the content: index 12 needs 13 * 78 = 1014, while index 3 needs 312 and
        // leaves a height of 780 as it is.
        var height = Math.Max(content.SizeDelta.Y, (index + 1) * RowHeight);
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        var row = UiBuild.Rect(layout, "Row " + index, UiBuild.Top, new Vector2(0, -index * RowHeight), new Vector2(900, RowHeight));
        UiBuild.Image(row, Sprite.Square, index % 2 == 0 ? RowA : RowB);
        var display = row.AddComponent<LeaderboardEntryDisplay>();
        Columns(row, string.Empty, string.Empty, string.Empty, 42, Palette.UiText, out display.rankPositionText, out display.nameText, out display.valueText);
        return display;
    }

    /// <summary>
    /// Rows are 74 apart but 66 high, which leaves a gap of 8. Index 2 runs from 148 to 214, inside
    /// the 222 high prize box.
    /// </summary>
    private static LeaderboardPrizeDisplay PrizeRow(SceneObject layout, int index)
    {
        var row = UiBuild.Rect(layout, "Prize " + index, UiBuild.Top, new Vector2(0, -index * 74), new Vector2(900, 66));
        UiBuild.Image(row, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.3f }, RowB);
        var display = row.AddComponent<LeaderboardPrizeDisplay>();
        var chip = UiBuild.Rect(row, "Criteria", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(300, 54));
        UiBuild.Image(chip, Sprite.Capsule, PrizeColors[index % PrizeColors.Length]);
        display.prizeCriteriaInfo = Fit(UiBuild.Label(UiBuild.Fill(chip, "Text", 10), string.Empty, 36, Palette.Ink, bold: true));
        // Anchored to the right edge, the name begins at 900 - 20 - 560 = 320, just past the
        // chip's end at 308.
        display.prizeName = Fit(UiBuild.Label(UiBuild.Rect(row, "Name", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(560, 60)), string.Empty, 40, Palette.UiText, alignment: TextAlignment.Right));
        return display;
    }

    /// <summary>
    /// Lays out rank, name and value for the header, the list rows and the player's own row. On a
    /// 900 wide row they span 10 to 140, 160 to 660 and 680 to 880, so widening one means moving
    /// its neighbour.
    /// </summary>
    private static void Columns(SceneObject row, string rank, string name, string value, float size, Color color, out UiText? rankText, out UiText? nameText, out UiText? valueText)
    {
        rankText = Fit(UiBuild.Label(UiBuild.Rect(row, "Rank", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(130, RowHeight - 8)), rank, size, color, bold: true));
        nameText = Fit(UiBuild.Label(UiBuild.Rect(row, "Name", new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(500, RowHeight - 8)), name, size, color, alignment: TextAlignment.Left));
        // Player names are shown literally, so tags in a name can't change how the row looks.
        nameText.RichText = false;
        valueText = Fit(UiBuild.Label(UiBuild.Rect(row, "Value", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, RowHeight - 8)), value, size, color, bold: true, TextAlignment.Right));
    }

    /// <summary>The text shrinks to fit its box (down to half its size) instead of running out of it.</summary>
    private static UiText Fit(UiText text)
    {
        // The limits are taken from the font size at the time of the call: 80 may shrink to 40 but
        // not grow past 80. Setting FontSize afterwards would not move them.
        text.MaximumSize = text.FontSize;
        text.MinimumSize = text.FontSize * 0.5f;
        text.BestFit = true;
        return text;
    }

    /// <summary>
    /// Applies the text overload to the label found under the button and returns the button, so the
    /// call can wrap a UiBuild.Button. A button without a label comes back unchanged.
    /// </summary>
    private static Button Fit(Button button)
    {
        if (button.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            Fit(label);
        }

        return button;
    }

    /// <summary>
    /// Allows several lines and lets pointer hits pass through the text. It sets other properties
    /// than Fit does, so the two can be combined; wrapped text then shrinks only if its lines still
    /// don't fit.
    /// </summary>
    private static UiText Wrapped(UiText text)
    {
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

}
