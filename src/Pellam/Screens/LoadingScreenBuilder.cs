using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Scenes;
using Tallowick.UI;

/// <summary>
/// The loading screen over everything: the title on the evening sky and a bar with the loading work's
/// progress. It shows itself while scene changes or other loading work are pending.
/// </summary>
public static class LoadingScreenBuilder
{
    public const int CanvasOrder = 100;
    public const string ObjectName = "Loading Screen";
    private static readonly Color Backdrop = Color.FromHex("#1B2A4E");
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Soft = new(1f, 1f, 1f, 0.85f);

    /// <summary>Builds the screen as a template; the caller decides where it lives.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var panel = UiBuild.Fill(root, "Panel");
        UiBuild.Image(panel, Sprite.Square, Backdrop);
        panel.AddComponent<CanvasGroup>();
        UiBuild.Label(UiBuild.Rect(panel, "Title", UiBuild.Centre, new Vector2(0, 180), new Vector2(1000, 260)), "Pellam", 230, Palette.UiText, bold: true);
        UiBuild.Image(UiBuild.Rect(panel, "Star", UiBuild.Centre, new Vector2(0, 420), new Vector2(120, 120)), Sprite.Polygon(SleighArt.Star(5, 0.5f, 0.22f)), Palette.Gold);

        var message = UiBuild.Rect(panel, "Message", UiBuild.Centre, new Vector2(0, -120), new Vector2(900, 90));
        var text = UiBuild.Label(message, string.Empty, 52, Soft);

        var bar = UiBuild.Rect(panel, "Bar", UiBuild.Centre, new Vector2(0, -230), new Vector2(700, 40));
        UiBuild.Image(bar, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, BarBack);
        var fill = UiBuild.Fill(bar, "Fill");
        UiBuild.Image(fill, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Palette.Gold);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = UiRect.Of(fill);
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;

        var display = panel.AddComponent<LoadingDisplay>();
        display.displayText = text;
        display.displayBar = slider;
        display.transition = DisplayTransition.Fade;
        display.showWithAnimation = false;
        display.canvasGroup = panel.GetComponent<CanvasGroup>();
        return root;
    }
}
