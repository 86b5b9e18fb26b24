using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

/// <summary>Composes the pause screen and the pause button of a run on the run's canvas.</summary>
public static class PauseScreenBuilder
{
    public const string PausedKey = "STR_PAUSED";
    public const string ResumeKey = "STR_RESUME";
    public const string MenuKey = "STR_MENU";
    public const string SettingsKey = "STR_SETTINGS";

    /// <summary>Reference pixels between buttons in the column, and each button's size.</summary>
    public const float ButtonSpacing = 200f;
    public static readonly Vector2 ButtonSize = new(560, 160);

    private static readonly Color Shade = new(0.05f, 0.08f, 0.18f, 0.6f);
    private static readonly Color Card = Palette.UiPanel;

    public static PauseScreen Build(SceneObject canvasRoot, SceneObject hud)
    {
        var root = UiBuild.Fill(canvasRoot, "Pause");

        // The shade covers the whole screen, so no drag reaches the throw area while paused.
        UiBuild.Image(root, Sprite.Square, Shade);
        var card = UiBuild.Rect(root, "Card", UiBuild.Centre, new Vector2(0, 40), new Vector2(760, 980));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, Card);
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -80), new Vector2(700, 150)), PausedKey, 110, Palette.UiText, bold: true);
        var column = UiBuild.Rect(card, "Buttons", UiBuild.Top, new Vector2(0, -260), new Vector2(700, 680));
        var screen = root.AddComponent<PauseScreen>();
        screen.buttons = column;
        AddButton(screen, "Resume", ResumeKey, Palette.UiAccent, Palette.UiAccentText).OnClick.AddListener(screen.onResume.Invoke);
        AddButton(screen, "Settings", SettingsKey, Palette.UiSoft, Palette.UiShadow).OnClick.AddListener(static () => SettingsScreen.OpenAny());
        AddButton(screen, "Menu", MenuKey, Palette.UiSoft, Palette.UiShadow).OnClick.AddListener(screen.onMenu.Invoke);
        screen.panel = root.AddComponent<PanelFade>();
        screen.panel.Snap(false);

        // Two bars in a round button at the top-left, under the best counter.
        var pause = UiBuild.Rect(hud, "Pause Button", new Vector2(0, 1), new Vector2(110, -200), new Vector2(110, 110));
        UiBuild.Image(pause, Sprite.Circle, Palette.UiSoft.WithAlpha(0.85f));
        UiBuild.Image(UiBuild.Rect(pause, "Bar Left", UiBuild.Centre, new Vector2(-16, 0), new Vector2(18, 50)), Sprite.Square, Palette.UiShadow);
        UiBuild.Image(UiBuild.Rect(pause, "Bar Right", UiBuild.Centre, new Vector2(16, 0), new Vector2(18, 50)), Sprite.Square, Palette.UiShadow);
        pause.AddComponent<Button>().OnClick.AddListener(screen.onPause.Invoke);
        screen.pauseButton = pause;
        return screen;
    }

    /// <summary>Adds a button under the ones already in the pause screen's column; returns it for wiring its click.</summary>
    public static Button AddButton(PauseScreen screen, string name, string text, Color color, Color textColor)
    {
        var column = screen.buttons ?? throw new InvalidOperationException("The pause screen has no button column.");
        var index = column.Transform.ChildCount;
        return UiBuild.Button(column, name, text, UiBuild.Top, new Vector2(0, -ButtonSize.Y * 0.5f - index * ButtonSpacing), ButtonSize, color, textColor);
    }
}
