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

    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.7f);
    private static readonly Color PreviewSky = Palette.SkyTop;

    public static AccessibilityScreen Build(SettingsScreen settings)
    {
        var root = settings.SceneObject;
        var overlay = UiBuild.Fill(root, "Accessibility");
        UiBuild.Image(overlay, Sprite.Square, Dim).RaycastTarget = true;
        var screen = overlay.AddComponent<AccessibilityScreen>();
        const float width = SettingsScreenBuilder.CardWidth;
        const float rowsWidth = width - 60f;
        const float step = SettingsScreenBuilder.RowHeight + SettingsScreenBuilder.RowGap;
        var rowsHeight = step * 3f + PreviewHeight + SettingsScreenBuilder.RowGap;
        var card = UiBuild.Rect(overlay, "Card", UiBuild.Centre, Vector2.Zero, new Vector2(width, SettingsScreenBuilder.HeadTop + rowsHeight + SettingsScreenBuilder.FootHeight - 120f));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Palette.UiPanel);
        card.AddComponent<FitInParent>();
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -40), new Vector2(width - 80, 120)), "STR_ACCESSIBILITY", 90, Palette.UiText, bold: true);

        var top = -SettingsScreenBuilder.HeadTop;
        var sizes = Row(card, "Text Size", "STR_TEXT_SIZE", top);
        var keys = new[] { "STR_TEXT_NORMAL", "STR_TEXT_LARGE", "STR_TEXT_LARGER" };
        screen.textSizeButtons = new Button[keys.Length];
        const float gap = 14f;
        var buttonWidth = (SettingsScreenBuilder.ControlWidth - gap * (keys.Length - 1)) / keys.Length;
        for (var i = 0; i < keys.Length; i++)
        {
            var size = (TextSize)i;
            var x = -(keys.Length - 1 - i) * (buttonWidth + gap);
            screen.textSizeButtons[i] = UiBuild.Button(sizes, size.ToString(), keys[i], new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(buttonWidth, SettingsScreenBuilder.RowHeight), Palette.UiSoft, Palette.UiShadow);
            screen.textSizeButtons[i].OnClick.AddListener(() => screen.ChooseTextSize(size));
        }

        var colours = Row(card, "Colours", "STR_COLOURS", top - step);
        var pairWidth = (SettingsScreenBuilder.ControlWidth - 20f) * 0.5f;
        screen.standardColours = UiBuild.Button(colours, "Standard", "STR_COLOURS_STANDARD", new Vector2(1, 0.5f), new Vector2(-(pairWidth + 20f), 0), new Vector2(pairWidth, SettingsScreenBuilder.RowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.standardColours.OnClick.AddListener(() => screen.ChooseColourSafe(false));
        screen.safeColours = UiBuild.Button(colours, "Colour Safe", "STR_COLOURS_SAFE", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(pairWidth, SettingsScreenBuilder.RowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.safeColours.OnClick.AddListener(() => screen.ChooseColourSafe(true));

        var preview = UiBuild.Rect(card, "Preview", UiBuild.Top, new Vector2(0, top - step * 2f), new Vector2(rowsWidth, PreviewHeight));
        UiBuild.Image(preview, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f }, PreviewSky);
        screen.preview = preview.AddComponent<PalettePreview>();
        screen.preview.Build();

        var motion = Row(card, "Motion", "STR_REDUCE_MOTION", top - step * 2f - PreviewHeight - SettingsScreenBuilder.RowGap);
        screen.motionButton = UiBuild.Button(motion, "Toggle", "STR_OFF", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(SettingsScreenBuilder.ControlWidth, SettingsScreenBuilder.RowHeight), Palette.UiSoft, Palette.UiShadow);
        screen.motionLabel = screen.motionButton.SceneObject.GetComponentInChildren<UiText>();
        screen.motionButton.OnClick.AddListener(screen.ToggleReduceMotion);

        var back = UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(0, 60), new Vector2(400, 130), Palette.UiAccent, Palette.UiAccentText);
        back.OnClick.AddListener(screen.Back);
        screen.panel = overlay.AddComponent<PanelFade>();
        screen.panel.Snap(false);

        // The entry on the settings, under their other rows; closing the settings closes these too.
        var entry = SettingsScreenBuilder.AddRow(settings, "Accessibility", null);
        var open = UiBuild.Button(entry, "Open", "STR_ACCESSIBILITY", UiBuild.Centre, Vector2.Zero, new Vector2(rowsWidth, SettingsScreenBuilder.RowHeight), Palette.UiSoft, Palette.UiShadow);
        open.OnClick.AddListener(screen.Open);
        screen.settingsPanel = settings.panel;
        settings.onClosed.AddListener(screen.Close);
        if (settings.rows?.Transform.Parent?.SceneObject is { } settingsCard && settingsCard.GetComponent<FitInParent>() is null)
        {
            settingsCard.AddComponent<FitInParent>();
        }

        // Drawn over the settings and first to take the pointer.
        overlay.Transform.SetAsLastSibling();
        return screen;
    }

    private static SceneObject Row(SceneObject card, string name, string labelKey, float y)
    {
        var row = UiBuild.Rect(card, name, UiBuild.Top, new Vector2(0, y), new Vector2(SettingsScreenBuilder.CardWidth - 60f, SettingsScreenBuilder.RowHeight));
        UiBuild.Label(UiBuild.Rect(row, "Label", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(SettingsScreenBuilder.LabelWidth, SettingsScreenBuilder.RowHeight)), labelKey, 46, Palette.UiText, bold: true, TextAlignment.Left);
        return row;
    }
}
