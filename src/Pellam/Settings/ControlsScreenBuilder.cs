/*
 * Sizes a card from the number of actions in ControlMap, then fills it from the top with a header
 * and one row per action, and from the bottom with the message and two buttons. The parts that
 * change later are handed to the ControlsScreen component, and clicks are wired to its methods, so
 * nothing is kept here. Its four arrays follow the order of ControlMap.Actions, because
 * ControlsScreen.Refresh walks the same list by index.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;

/// <summary>Composes the controls screen on its own canvas just above the settings screen it opens from.</summary>
public static class ControlsScreenBuilder
{
    /// <summary>
    /// One above the settings and one below the accessibility canvas, which takes the settings'
    /// order plus 2.
    /// </summary>
    public const int CanvasOrder = SettingsScreenBuilder.CanvasOrder + 1;
    public const float CardWidth = SettingsScreenBuilder.CardWidth;
    public const float RowHeight = SettingsScreenBuilder.RowHeight;
    public const float RowGap = SettingsScreenBuilder.RowGap;
    public const float LabelWidth = 280f;
    /// <summary>
    /// Choices are placed from the row's right edge: the gamepad column at 0, the key column 290 +
    /// 16 = 306 to its left. The header uses the same offsets, which keeps its captions over the
    /// columns.
    /// </summary>
    public const float ChoiceWidth = 290f;
    public const float ChoiceGap = 16f;
    public const float HeaderHeight = 70f;
    public const float HeadTop = SettingsScreenBuilder.HeadTop;

    /// <summary>Room below the rows for the message, then "Reset" and "Back" side by side.</summary>
    public const float FootHeight = 420f;

    public static ControlsScreen Build(Scene scene)
    {
        var root = scene.CreateObject("Controls Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screen = root.AddComponent<ControlsScreen>();

        var actions = ControlMap.Actions;
        // The last row brings its gap too, so n actions take n * (RowHeight + RowGap) under the
        // header. The loop below places rows by the same step; change both together.
        var rowsHeight = HeaderHeight + RowGap + actions.Length * (RowHeight + RowGap);
        var (overlay, card) = SettingsScreenBuilder.Card(root, "Controls", "STR_CONTROLS", HeadTop + rowsHeight + FootHeight);
        var rows = UiBuild.Rect(card, "Rows", UiBuild.Top, new Vector2(0, -HeadTop), new Vector2(CardWidth - 60, rowsHeight));

        var header = UiBuild.Rect(rows, "Header", UiBuild.Top, Vector2.Zero, new Vector2(CardWidth - 60, HeaderHeight));
        UiBuild.Label(UiBuild.Rect(header, "Key", new Vector2(1, 0.5f), new Vector2(-(ChoiceWidth + ChoiceGap), 0), new Vector2(ChoiceWidth, HeaderHeight)), "STR_CONTROL_KEY", 40, Palette.UiText);
        UiBuild.Label(UiBuild.Rect(header, "Gamepad", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ChoiceWidth, HeaderHeight)), "STR_CONTROL_GAMEPAD", 40, Palette.UiText);

        screen.keyButtons = new Button[actions.Length];
        screen.padButtons = new Button[actions.Length];
        screen.keyLabels = new UiText[actions.Length];
        screen.padLabels = new UiText[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own action.
            var action = actions[i];
            var top = HeaderHeight + RowGap + i * (RowHeight + RowGap);
            var row = UiBuild.Rect(rows, action.ToString(), UiBuild.Top, new Vector2(0, -top), new Vector2(CardWidth - 60, RowHeight));
            UiBuild.Label(UiBuild.Rect(row, "Label", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(LabelWidth, RowHeight)), ControlNames.ActionKey(action), 46, Palette.UiText, bold: true, TextAlignment.Left);
            // Left without a caption: Refresh writes the current key and button names, and Open
            // calls it before the panel shows.
            var key = UiBuild.Button(row, "Key", string.Empty, new Vector2(1, 0.5f), new Vector2(-(ChoiceWidth + ChoiceGap), 0), new Vector2(ChoiceWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
            key.OnClick.AddListener(() => screen.ListenForKey(action));
            var pad = UiBuild.Button(row, "Gamepad", string.Empty, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ChoiceWidth, RowHeight), Palette.UiSoft, Palette.UiShadow);
            pad.OnClick.AddListener(() => screen.ListenForButton(action));
            screen.keyButtons[i] = key;
            screen.padButtons[i] = pad;
            // The text sits on the button's "Label" child, not on the button's own object.
            screen.keyLabels[i] = key.SceneObject.GetComponentInChildren<UiText>()!;
            screen.padLabels[i] = pad.SceneObject.GetComponentInChildren<UiText>()!;
        }

        // Heights count up from the card's bottom: the message takes 300 to 410, inside
        // FootHeight's 420, and the buttons 160 to 290.
        var message = UiBuild.Rect(card, "Message", UiBuild.Bottom, new Vector2(0, 300), new Vector2(CardWidth - 80, 110));
        screen.messageText = UiBuild.Label(message, string.Empty, 44, Palette.Success, bold: true);
        // SetMessage switches this object on with a text and off with null.
        message.SetActive(false);

        // Centres 430 apart and 400 wide leave a gap of 30 between the two buttons.
        var reset = UiBuild.Button(card, "Reset", "STR_CONTROLS_RESET", UiBuild.Bottom, new Vector2(-215, 160), new Vector2(400, 130), Palette.UiSoft, Palette.UiShadow);
        reset.OnClick.AddListener(screen.ResetToDefaults);
        screen.resetButton = reset;
        var back = UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(215, 160), new Vector2(400, 130), Palette.UiAccent, Palette.UiAccentText);
        back.OnClick.AddListener(screen.Close);
        screen.backButton = back;
        UiBuild.Focus(overlay, back);

        screen.panel = overlay.AddComponent<PanelFade>();
        screen.panel.Snap(false);
        return screen;
    }
}
