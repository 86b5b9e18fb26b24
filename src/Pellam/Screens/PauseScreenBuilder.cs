using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

/// <summary>Composes the pause screen and the pause button of a run on the run's canvas.</summary>
public static class PauseScreenBuilder
{
    public const string PAUSED_KEY = "STR_PAUSED";
    public const string RESUME_KEY = "STR_RESUME";
    public const string MENU_KEY = "STR_MENU";
    public const string SETTINGS_KEY = "STR_SETTINGS";

    /// <summary>Reference pixels between buttons in the column, and each button's size.</summary>
    public const float BUTTON_SPACING = 200f;

    /// <summary>Reference pixels from the card's top to its first button, and below its last one.</summary>
    public const float COLUMN_TOP = 260f;
    public const float CARD_MARGIN = 80f;
    public static readonly Vector2 BUTTON_SIZE = new(560, 160);

    private static readonly Color SHADE = new(0.05f, 0.08f, 0.18f, 0.6f);
    private static readonly Color CARD = Palette.UiPanel;

    public static PauseScreen Build(SceneObject canvasRoot, SceneObject hud)
    {
        var root = UiBuild.Fill(canvasRoot, "Pause");

        // The shade covers the whole screen, so no drag reaches the throw area while paused.
        UiBuild.Image(root, Sprite.Square, SHADE);
        var card = UiBuild.Rect(root, "Card", UiBuild.Centre, new Vector2(0, 40), new Vector2(760, 780));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, CARD);
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -80), new Vector2(700, 150)), PAUSED_KEY, 110, Palette.UiText, bold: true);
        var column = UiBuild.Rect(card, "Buttons", UiBuild.Top, new Vector2(0, -COLUMN_TOP), new Vector2(700, 480));
        var screen = root.AddComponent<PauseScreen>();
        screen.buttons = column;
        screen.card = card;
        var resume = AddButton(screen, "Resume", RESUME_KEY, Palette.UiAccent, Palette.UiAccentText);
        resume.OnClick.AddListener(screen.onResume.Invoke);
        UiBuild.Focus(root, back: resume, first: resume);
        AddButton(screen, "Settings", SETTINGS_KEY, Palette.UiSoft, Palette.UiShadow).OnClick.AddListener(static () => SettingsScreen.OpenAny());
        AddButton(screen, "Menu", MENU_KEY, Palette.UiSoft, Palette.UiShadow).OnClick.AddListener(screen.onMenu.Invoke);
        screen.panel = root.AddComponent<PanelFade>();
        screen.panel.Snap(false);

        // Two bars in a round button at the bottom-left corner, clear of the counters and the hints at the top.
        var pause = UiBuild.Rect(hud, "Pause Button", Vector2.Zero, new Vector2(50, 50), new Vector2(120, 120));
        // Dark with light bars, so it reads on the snow and on the sky alike.
        UiBuild.Image(pause, Sprite.Circle, Palette.UiShadow.WithAlpha(0.85f));
        UiBuild.Image(UiBuild.Rect(pause, "Bar Left", UiBuild.Centre, new Vector2(-16, 0), new Vector2(18, 50)), Sprite.Square, Palette.UiText);
        UiBuild.Image(UiBuild.Rect(pause, "Bar Right", UiBuild.Centre, new Vector2(16, 0), new Vector2(18, 50)), Sprite.Square, Palette.UiText);
        pause.AddComponent<Button>().OnClick.AddListener(screen.onPause.Invoke);
        screen.pauseButton = pause;
        return screen;
    }

    /// <summary>Adds a button under the ones already in the pause screen's column; returns it for wiring its click.</summary>
    public static Button AddButton(PauseScreen screen, string name, string text, Color color, Color textColor)
    {
        var column = screen.buttons ?? throw new InvalidOperationException("The pause screen has no button column.");
        var index = column.Transform.ChildCount;
        var top = BUTTON_SIZE.Y * 0.5f + index * BUTTON_SPACING;
        var button = UiBuild.Button(column, name, text, UiBuild.Top, new Vector2(0, -top), BUTTON_SIZE, color, textColor);

        // The card grows with its column, so a button added later still sits on it.
        if (screen.card is { } card)
        {
            var rect = UiRect.Of(card);
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, COLUMN_TOP + top + BUTTON_SIZE.Y + CARD_MARGIN);
        }

        return button;
    }
}
