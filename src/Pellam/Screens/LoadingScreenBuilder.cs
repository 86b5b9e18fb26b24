using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Scenes;
using Tallowick.UI;

/// <summary>
/// The loading screen over everything: the title on the evening sky with pulsing dots. It shows itself
/// while scene changes or other loading work are pending and fades out after.
/// </summary>
public static class LoadingScreenBuilder
{
    public const int CanvasOrder = 100;
    public const string ObjectName = "Loading Screen";
    public const int DotCount = 3;
    public const float FadeSeconds = 0.3f;
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Backdrop = Color.FromHex("#1B2A4E");

    /// <summary>Builds the screen as a template; the caller decides where it lives.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var panel = UiBuild.Fill(root, "Panel");
        UiBuild.Image(panel, Sprite.Square, Backdrop);
        panel.AddComponent<CanvasGroup>();
        UiBuild.Label(UiBuild.Rect(panel, "Title", UiBuild.Centre, MenuScreensBuilder.TitlePosition, MenuScreensBuilder.TitleSize), "GAME_TITLE", MenuScreensBuilder.TitleFontSize, Palette.UiText, bold: true);
        var message = UiBuild.Rect(panel, "Message", UiBuild.Centre, new Vector2(0, -60), new Vector2(900, 90));
        UiBuild.Label(message, "STR_LOADING", 56, Palette.UiSoft);

        // Three dots that pulse one after the other while the screen is up.
        for (var i = 0; i < DotCount; i++)
        {
            var dot = UiBuild.Rect(panel, "Dot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiBuild.Centre, new Vector2((i - 1) * 70f, -190), new Vector2(36, 36));
            UiBuild.Image(dot, Sprite.Circle, Palette.Gold);
            dot.AddComponent<LoadingDot>().delay = i * LoadingDot.Spacing;
        }

        // The bar follows the loading work; it shows only while there is some.
        var bar = UiBuild.Rect(panel, "Bar", UiBuild.Centre, new Vector2(0, -300), new Vector2(640, 34));
        UiBuild.Image(bar, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, BarBack);
        var fill = UiBuild.Fill(bar, "Fill");
        UiBuild.Image(fill, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Palette.Gold);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = UiRect.Of(fill);
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;

        var display = panel.AddComponent<LoadingDisplay>();
        display.displayBar = slider;
        display.transition = DisplayTransition.Fade;
        display.transitionDuration = FadeSeconds;

        // Switched off once faded out, so the hidden screen neither draws nor catches touches.
        display.autoDeactivate = true;
        display.deactivateDelay = FadeSeconds;
        display.canvasGroup = panel.GetComponent<CanvasGroup>();
        return root;
    }
}
