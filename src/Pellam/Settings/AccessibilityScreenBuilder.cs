using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// Adds the accessibility choices to the settings: a row that opens them, and their own panel over the
/// settings with the text size, the colours (with a preview of the aim line, the forces and the basket
/// marker as they will look) and reduced motion.
/// </summary>
public static class AccessibilityScreenBuilder
{
    public const float PreviewHeight = 150f;

    /// <summary>A choice's name above its buttons, the room between buttons, and the room below the last row that holds "Back".</summary>
    public const float LabelHeight = 70f;
    public const float ButtonGap = 16f;
    public const float BackRoom = 250f;

    private static readonly Color PreviewSky = Palette.SkyTop;

    /// <summary>Its own canvas above the settings and their controls screen.</summary>
    public const int CanvasOrder = SettingsScreenBuilder.CanvasOrder + 2;

    public static AccessibilityScreen Build(Scene scene, SettingsScreen settings)
    {
        var root = scene.CreateObject("Accessibility Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screen = root.AddComponent<AccessibilityScreen>();
        const float width = SettingsScreenBuilder.CardWidth;
        const float rowsWidth = width - 60f;
        const float rowHeight = SettingsScreenBuilder.RowHeight;
        const float gap = SettingsScreenBuilder.RowGap;

        // Top to bottom: each choice's name over its buttons across the card, the preview, less motion, "Back".
        var sizesTop = -SettingsScreenBuilder.HeadTop - LabelHeight - gap * 0.5f;
        var coloursLabelTop = sizesTop - rowHeight - gap;
        var coloursTop = coloursLabelTop - LabelHeight - gap * 0.5f;
        var previewTop = coloursTop - rowHeight - gap;
        var motionTop = previewTop - PreviewHeight - gap;
        var height = -motionTop + rowHeight + BackRoom;
        var (overlay, card) = SettingsScreenBuilder.Card(root, "Accessibility", "STR_ACCESSIBILITY", height);

        Heading(card, "Text Size Label", "STR_TEXT_SIZE", -SettingsScreenBuilder.HeadTop);
        var keys = new[] { "STR_TEXT_NORMAL", "STR_TEXT_LARGE", "STR_TEXT_LARGER" };
        screen.textSizeButtons = new Button[keys.Length];
        var sizes = UiBuild.Rect(card, "Text Size", UiBuild.Top, new Vector2(0, sizesTop), new Vector2(rowsWidth, rowHeight));
        var third = (rowsWidth - ButtonGap * (keys.Length - 1)) / keys.Length;
        for (var i = 0; i < keys.Length; i++)
        {
            var size = (TextSize)i;
            var x = (i - (keys.Length - 1) * 0.5f) * (third + ButtonGap);
            screen.textSizeButtons[i] = UiBuild.Button(sizes, size.ToString(), keys[i], UiBuild.Centre, new Vector2(x, 0), new Vector2(third, rowHeight), Palette.UiSoft, Palette.UiShadow);
            screen.textSizeButtons[i].OnClick.AddListener(() => screen.ChooseTextSize(size));
        }

        Heading(card, "Colours Label", "STR_COLOURS", coloursLabelTop);
        var colours = UiBuild.Rect(card, "Colours", UiBuild.Top, new Vector2(0, coloursTop), new Vector2(rowsWidth, rowHeight));
        var half = (rowsWidth - ButtonGap) * 0.5f;
        screen.standardColours = UiBuild.Button(colours, "Standard", "STR_COLOURS_STANDARD", UiBuild.Centre, new Vector2(-(half + ButtonGap) * 0.5f, 0), new Vector2(half, rowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.standardColours.OnClick.AddListener(() => screen.ChooseColourSafe(false));
        screen.safeColours = UiBuild.Button(colours, "Colour Safe", "STR_COLOURS_SAFE", UiBuild.Centre, new Vector2((half + ButtonGap) * 0.5f, 0), new Vector2(half, rowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.safeColours.OnClick.AddListener(() => screen.ChooseColourSafe(true));

        var preview = UiBuild.Rect(card, "Preview", UiBuild.Top, new Vector2(0, previewTop), new Vector2(rowsWidth, PreviewHeight));
        UiBuild.Image(preview, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f }, PreviewSky);
        screen.preview = preview.AddComponent<PalettePreview>();
        screen.preview.Build();

        var motion = UiBuild.Rect(card, "Motion", UiBuild.Top, new Vector2(0, motionTop), new Vector2(rowsWidth, rowHeight));
        UiBuild.Label(UiBuild.Rect(motion, "Label", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(SettingsScreenBuilder.LabelWidth, rowHeight)), "STR_REDUCE_MOTION", 46, Palette.UiText, bold: true, TextAlignment.Left);
        screen.motionButton = UiBuild.Button(motion, "Toggle", "STR_OFF", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(SettingsScreenBuilder.ControlWidth, rowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.motionLabel = screen.motionButton.SceneObject.GetComponentInChildren<UiText>();
        screen.motionButton.OnClick.AddListener(screen.ToggleReduceMotion);

        var back = UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(0, 60), new Vector2(400, 130), Palette.UiAccent, Palette.UiAccentText);
        back.OnClick.AddListener(screen.Close);
        UiBuild.Focus(overlay, back);
        screen.panel = overlay.AddComponent<PanelFade>();
        screen.panel.Snap(false);

        // The entry on the settings, under their other rows; closing the settings closes these too.
        var entry = SettingsScreenBuilder.AddRow(settings, "Accessibility", null);
        var open = UiBuild.Button(entry, "Accessibility", "STR_ACCESSIBILITY", UiBuild.Centre, Vector2.Zero, new Vector2(rowsWidth, SettingsScreenBuilder.RowHeight), Palette.UiSoft, Palette.UiShadow);
        open.OnClick.AddListener(screen.Open);
        settings.onClosed.AddListener(screen.Close);
        return screen;
    }

    // A choice's name on its own line across the card, above its buttons.
    private static void Heading(SceneObject card, string name, string labelKey, float y)
    {
        var row = UiBuild.Rect(card, name, UiBuild.Top, new Vector2(0, y), new Vector2(SettingsScreenBuilder.CardWidth - 60f, LabelHeight));
        UiBuild.Label(row, labelKey, 46, Palette.UiText, bold: true, TextAlignment.Left);
    }
}
