/*
 * Assembles the settings overlay in code and wires its controls to the SettingsScreen that acts on
 * them. Build makes the canvas, the screen component and the card, sets the rows container, then
 * appends the built-in rows from top to bottom and leaves the panel hidden. AddRow is the shared
 * step: it stacks a row under the earlier ones and resizes the card, using the container's height
 * as the running position. The builder holds no state; what is needed later is stored on the
 * screen, whose Refresh fills in the current values on opening.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Localization;

/// <summary>Composes the settings screen on its own canvas in the overlay, over the menu and the game alike.</summary>
public static class SettingsScreenBuilder
{
    public const int CanvasOrder = 35;
    public const float CardWidth = 960f;
    public const float RowHeight = 110f;
    public const float RowGap = 16f;
    /// <summary>
    /// A row is CardWidth - 60 = 900 wide with the label at its left end and the control at its
    /// right, so the two widths must total less than that: 330 + 540 = 870 leaves 30 between them.
    /// </summary>
    public const float LabelWidth = 330f;
    public const float ControlWidth = 540f;

    /// <summary>Space above the first row (the heading) and below the last (the message and "Back").</summary>
    public const float HeadTop = 190f;
    /// <summary>
    /// Must hold what Build anchors to the card's bottom: "Back" spans 160 to 290 and the message
    /// 310 to 400, which leaves 20 spare. Raising either one means raising this too, or the last
    /// row runs into it.
    /// </summary>
    public const float FootHeight = 420f;

    /// <summary>The tallest the card is drawn, in reference pixels: a taller one (many rows) is drawn smaller to fit the screen.</summary>
    public const float MaxCardHeight = Canvas.DefaultReferenceHeight - 60f;

    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.7f);
    private static readonly Color Panel = Palette.UiPanel;
    private static readonly Color Track = new(1f, 1f, 1f, 0.18f);

    /// <summary>
    /// Returns the screen built but closed. Order matters: the rows container has to exist before
    /// the first AddRow, and the order of the AddRow calls is the order on the card. Rows added by
    /// other code after this returns land under the advertising row.
    /// </summary>
    public static SettingsScreen Build(Scene scene)
    {
        var root = scene.CreateObject("Settings Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screen = root.AddComponent<SettingsScreen>();

        // Starts with no rows, so the height is only 190 + 420 = 610; each AddRow recomputes it.
        var (overlay, card) = Card(root, "Settings", "STR_SETTINGS", HeadTop + FootHeight);
        // Height 0 is the starting value AddRow counts from, not a mistake in layout: the first
        // row goes at the container's top edge.
        screen.rows = UiBuild.Rect(card, "Rows", UiBuild.Top, new Vector2(0, -HeadTop), new Vector2(CardWidth - 60, 0));

        BuildLanguages(screen);
        screen.musicSlider = BuildSlider(screen, "Music", "STR_MUSIC");
        screen.musicSlider.OnValueChanged.AddListener(screen.SetMusicVolume);
        screen.soundSlider = BuildSlider(screen, "Sound", "STR_SOUND");
        screen.soundSlider.OnValueChanged.AddListener(screen.SetSoundVolume);

        var mute = AddRow(screen, "Mute", "STR_MUTE");
        screen.muteButton = UiBuild.Button(mute, "Toggle", "STR_OFF", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
        // Kept because Refresh rewrites this caption as on or off; the text given to the button
        // only stands until the first Refresh.
        screen.muteLabel = screen.muteButton.SceneObject.GetComponentInChildren<UiText>();
        screen.muteButton.OnClick.AddListener(screen.ToggleMute);

        var rate = AddRow(screen, "Frame Rate", "STR_FRAME_RATE");
        (screen.lowFrameRate, screen.highFrameRate) = Pair(rate, "30", "60");
        // Both buttons lead to one method and differ only in the flag. "30" and "60" are captions;
        // which button is highlighted comes from comparing the target frame rate with
        // FPSControl.LOW_FPS.
        screen.lowFrameRate.OnClick.AddListener(() => screen.SetLowFrameRate(true));
        screen.highFrameRate.OnClick.AddListener(() => screen.SetLowFrameRate(false));

        var quality = AddRow(screen, "Quality", "STR_QUALITY");
        (screen.lowQuality, screen.highQuality) = Pair(quality, "STR_LOW", "STR_HIGH");
        screen.lowQuality.OnClick.AddListener(() => screen.SetLowQuality(true));
        screen.highQuality.OnClick.AddListener(() => screen.SetLowQuality(false));

        var full = AddRow(screen, "Full Screen", "STR_FULL_SCREEN");
        screen.fullScreenButton = UiBuild.Button(full, "Toggle", "STR_OFF", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.fullScreenLabel = screen.fullScreenButton.SceneObject.GetComponentInChildren<UiText>();
        screen.fullScreenButton.OnClick.AddListener(screen.ToggleFullScreen);

        var controls = AddRow(screen, "Controls", "STR_CONTROLS");
        var change = UiBuild.Button(controls, "Change", "STR_CHANGE_CONTROLS", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
        change.OnClick.AddListener(screen.OpenControls);
        screen.controlsButton = change;
        // A separate screen built in the same scene, not a child of this card.
        // SettingsScreen.Close closes it as well, so it does not outlive the settings on screen.
        screen.controls = ControlsScreenBuilder.Build(scene);

        var hints = AddRow(screen, "Hints", "STR_TUTORIALS");
        var replay = UiBuild.Button(hints, "Replay", "STR_REPLAY_TUTORIALS", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
        replay.OnClick.AddListener(screen.ReplayHints);

        // Advertising consent: the notice again, to change the answer.
        var ads = AddRow(screen, "Ads", "STR_ADS");
        var consent = UiBuild.Button(ads, "Consent", "AD_CONSENT_TITLE", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
        // The settings close only when an AdSurface exists; without one the press leaves them open
        // and unchanged.
        consent.OnClick.AddListener(screen.ShowAdConsent);

        var message = UiBuild.Rect(card, "Message", UiBuild.Bottom, new Vector2(0, 310), new Vector2(CardWidth - 80, 90));
        screen.messageText = UiBuild.Label(message, string.Empty, 48, Palette.Success, bold: true);
        // SettingsScreen.SetMessage writes a string key into this label, not finished wording, so
        // the same text is handed to a LocalizedText.
        message.AddComponent<LocalizedText>().text = screen.messageText;
        message.SetActive(false);
        // High enough above the screen's bottom edge to stay clear of the log console's button when turned.
        var back = UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(0, 160), new Vector2(400, 130), Palette.UiAccent, Palette.UiAccentText);
        back.OnClick.AddListener(screen.Close);
        UiBuild.Focus(overlay, back);

        screen.panel = overlay.AddComponent<PanelFade>();
        // Puts the panel in its hidden state at once; SettingsScreen.Open shows it later.
        screen.panel.Snap(false);
        return screen;
    }

    /// <summary>
    /// The dimmed full-screen backdrop (it takes every touch, so nothing below reacts) and the centred card of
    /// <paramref name="height"/> reference pixels with its heading, as the settings and the screens they open look.
    /// </summary>
    public static (SceneObject Overlay, SceneObject Card) Card(SceneObject root, string name, string headingKey, float height)
    {
        var overlay = UiBuild.Fill(root, name);
        UiBuild.Image(overlay, Sprite.Square, Dim).RaycastTarget = true;
        var card = UiBuild.Rect(overlay, "Card", UiBuild.Centre, Vector2.Zero, new Vector2(CardWidth, height));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Panel);
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -40), new Vector2(CardWidth - 80, 120)), headingKey, 90, Palette.UiText, bold: true);
        return (overlay, card);
    }

    /// <summary>
    /// A new row at the end of the screen's rows, with <paramref name="labelKey"/> on its left (none for a
    /// row of its own making); the card grows to hold it. Sections such as an account join this way.
    /// </summary>
    public static SceneObject AddRow(SettingsScreen screen, string name, string? labelKey, float height = RowHeight)
    {
        // Fails loudly for a screen that did not come through Build, since without the container
        // there is no position to stack from.
        var rows = screen.rows ?? throw new InvalidOperationException("The settings screen has no rows.");
        var rowsRect = UiRect.Of(rows);
        // The container's height is the sum of the rows so far with their gaps. After the 80 high
        // language heading it is 80 + 16 = 96, so the next row starts 96 down and, being 110 high,
        // leaves 222.
        var top = rowsRect.SizeDelta.Y;
        var row = UiBuild.Rect(rows, name, UiBuild.Top, new Vector2(0, -top), new Vector2(CardWidth - 60, height));
        if (labelKey is not null)
        {
            UiBuild.Label(UiBuild.Rect(row, "Label", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(LabelWidth, height)), labelKey, 46, Palette.UiText, bold: true, TextAlignment.Left);
        }

        var grown = top + height + RowGap;
        rowsRect.SizeDelta = new Vector2(rowsRect.SizeDelta.X, grown);
        if (rows.Transform.Parent?.SceneObject is { } card)
        {
            var cardRect = UiRect.Of(card);
            var cardHeight = HeadTop + grown + FootHeight;
            cardRect.SizeDelta = new Vector2(cardRect.SizeDelta.X, cardHeight);
            // Shrinks only, never enlarges: a card twice MaxCardHeight gets 0.5, a shorter one
            // stays at 1. Both axes share the factor to keep proportions, and SizeDelta keeps the
            // unscaled height so later rows still add up correctly.
            var fit = Math.Min(1f, MaxCardHeight / cardHeight);
            card.Transform.LocalScale = new Vector2(fit, fit);
        }

        return row;
    }

    private static void BuildLanguages(SettingsScreen screen)
    {
        // Adds a heading row, then the active languages in pairs. The two arrays set at the end
        // are matched by index in SettingsScreen.Refresh, so a name and its button must be added
        // together.
        var tables = Key.FindAll<Localization>();
        var names = new List<string>(tables.Length);
        var buttons = new List<Button>(tables.Length);
        var label = AddRow(screen, "Language", "STR_LANGUAGE", 80f);
        // No control shares this row, so the label takes the full width instead of LabelWidth. The
        // lookup relies on AddRow having been given a label key.
        UiRect.Of(label.GetComponentInChildren<UiText>()!.SceneObject).SizeDelta = new Vector2(CardWidth - 60, 80f);
        SceneObject? row = null;
        for (var i = 0; i < tables.Length; i++)
        {
            if (!tables[i].active)
            {
                continue;
            }

            // Two languages a row, each named in its own language.
            var column = names.Count % 2;
            // Counting accepted names rather than i means skipped tables leave no holes. With
            // three active languages the third has count 2, so it opens "Languages 1" and sits
            // alone on the left. The first accepted one always has column 0, which is why row is
            // set by the time it is used.
            if (column == 0)
            {
                row = AddRow(screen, "Languages " + (names.Count / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), null);
            }

            var name = tables[i].AssetName;
            // Centres at -225 and 225 with buttons 430 wide cover -440 to -10 and 10 to 440, a gap
            // of 20 in the middle.
            var x = column == 0 ? -((CardWidth - 60) * 0.25f) : (CardWidth - 60) * 0.25f;
            var button = UiBuild.Button(row!, name, tables[i].displayName, UiBuild.Centre, new Vector2(x, 0), new Vector2((CardWidth - 100) * 0.5f, RowHeight), Palette.UiSoft, Palette.UiShadow);
            // The asset name is the identifier passed to SetLanguage and compared with
            // CurrentLanguage; displayName is only the caption. The variable is declared inside
            // the loop, so each listener keeps its own language.
            button.OnClick.AddListener(() => screen.ChooseLanguage(name));
            names.Add(name);
            buttons.Add(button);
        }

        screen.languageNames = [.. names];
        screen.languageButtons = [.. buttons];
    }

    private static Slider BuildSlider(SettingsScreen screen, string name, string labelKey)
    {
        var row = AddRow(screen, name, labelKey);
        var area = UiBuild.Rect(row, "Slider", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, RowHeight));
        // The track is 80 narrower than its area, 40 at each end, so the 76 wide handle, which
        // overhangs by 38 at either extreme, stays inside.
        var track = UiBuild.Rect(area, "Track", UiBuild.Centre, Vector2.Zero, new Vector2(ControlWidth - 80, 28));
        UiBuild.Image(track, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Track).RaycastTarget = true;
        var fill = UiBuild.Fill(track, "Fill");
        UiBuild.Image(fill, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Palette.UiAccent);
        var handle = UiBuild.Rect(track, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(76, 76));
        // Centres the handle on its position; with the pivot at its left edge it would sit half
        // its width off the value.
        UiRect.Of(handle).Pivot = UiBuild.Centre;
        UiBuild.Image(handle, Sprite.Circle, Palette.UiText).RaycastTarget = true;
        var slider = area.AddComponent<Slider>();
        // The 0 to 1 range matches the linear volume the mixer calls take. Build adds the listener
        // after this method returns, so setting the range cannot write a volume.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = UiRect.Of(fill);
        slider.HandleRect = UiRect.Of(handle);
        // Fully transparent, there only to catch touches: the whole 540 by 110 area then responds,
        // not just the thin track and the handle.
        UiBuild.Image(area, Sprite.Square, new Color(0f, 0f, 0f, 0f)).RaycastTarget = true;
        return slider;
    }

    private static (Button Low, Button High) Pair(SceneObject row, string lowText, string highText)
    {
        // Two buttons and a gap of 20 fill ControlWidth: (540 - 20) / 2 = 260 each. Both are
        // anchored to the right, so the low one is shifted left by 280.
        var width = (ControlWidth - 20) * 0.5f;
        var low = UiBuild.Button(row, "Low", lowText, new Vector2(1, 0.5f), new Vector2(-(width + 20), 0), new Vector2(width, RowHeight), Palette.UiSoft, Palette.UiShadow);
        var high = UiBuild.Button(row, "High", highText, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(width, RowHeight), Palette.UiSoft, Palette.UiShadow);
        return (low, high);
    }
}
