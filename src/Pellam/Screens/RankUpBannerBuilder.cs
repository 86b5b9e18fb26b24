/*
 * Lays out the banner on a canvas of its own and hands its parts to a RankUpDisplay, which is
 * returned. That display holds the ranking and the fade settings, and fades through the
 * CanvasGroup on the banner. The graphics are no raycast targets, so touches pass through to the
 * screen below.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Localization;
using Tallowick.Scoring;
using Tallowick.UI;

/// <summary>The banner that announces a new rank once: "New rank!", the rank's badge and its name.</summary>
public static class RankUpBannerBuilder
{
    /// <summary>
    /// Between the menu's 10 and the loading screen's 100, so the banner covers the menu but not a
    /// scene change.
    /// </summary>
    public const int CanvasOrder = 30;

    /// <summary>Seconds the banner stays before it fades.</summary>
    public const float ShowSeconds = 3f;
    private static readonly Color Panel = Palette.UiPanel;

    public static RankUpDisplay Build(Scene scene, Ranking ranking)
    {
        var root = scene.CreateObject("Rank Up");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var banner = UiBuild.Rect(root, "Banner", UiBuild.Top, new Vector2(0, -320), new Vector2(900, 300));
        UiBuild.Image(banner, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.12f }, Panel).RaycastTarget = false;
        // Must be added before the display is set up, since its canvasGroup is fetched from the
        // banner below.
        banner.AddComponent<CanvasGroup>();
        // Shifted 90 right of centre to clear the badge: in the 900 wide banner the text spans 220
        // to 860, and the badge ends at 50 + 170 = 220.
        var title = UiBuild.Label(UiBuild.Rect(banner, "Title", UiBuild.Top, new Vector2(90, -30), new Vector2(640, 90)), "STR_RANK_UP", 64, Palette.Gold, bold: true);
        title.RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect(banner, "Badge", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(170, 170)), Sprite.Circle, Palette.Gold);
        icon.RaycastTarget = false;
        var header = UiBuild.Label(UiBuild.Rect(banner, "Rank", UiBuild.Bottom, new Vector2(90, 40), new Vector2(640, 110)), string.Empty, 76, Palette.UiText, bold: true);
        header.RaycastTarget = false;
        header.SceneObject.AddComponent<LocalizedText>().text = header;

        var display = banner.AddComponent<RankUpDisplay>();
        display.ranking = ranking;
        display.header = header;
        display.icon = icon;
        display.transition = DisplayTransition.Fade;
        display.autoHide = true;
        display.showDuration = ShowSeconds;
        display.canvasGroup = banner.GetComponent<CanvasGroup>();
        return display;
    }
}
