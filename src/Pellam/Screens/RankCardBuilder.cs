/*
 * Adds the rank card's graphics to a card that already exists, then two components on the card
 * that keep them current. RankDisplay holds the ranking, badge, bar and level text; RankNameLabel
 * asks it each frame for the shown rank and writes the name and next-level texts when that
 * changes. The offsets are laid out for the 860 by 250 card of MenuScreensBuilder.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Scoring;
using Tallowick.UI;

/// <summary>
/// Fills the menu's rank card: the badge, the rank's name, a bar over the rank's levels that fills rank by
/// rank, the best level, and the level the next rank starts at.
/// </summary>
public static class RankCardBuilder
{
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.18f);

    public static RankDisplay Build(SceneObject card, Translator translator, Ranking ranking)
    {
        var badge = UiBuild.Rect(card, "Badge", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(150, 150));
        var icon = UiBuild.Image(badge, Sprite.Circle, Palette.Gold);
        var name = UiBuild.Label(UiBuild.Rect(card, "Name", new Vector2(0, 1), new Vector2(230, -30), new Vector2(590, 80)), string.Empty, 60, Palette.UiText, bold: true, TextAlignment.Left);

        // The bar ends at 230 + 450 = 680 and the level text starts at 860 - 40 - 130 = 690, so
        // only 10 separates them.
        var bar = UiBuild.Rect(card, "Bar", new Vector2(0, 0.5f), new Vector2(230, -10), new Vector2(450, 36));
        UiBuild.Image(bar, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, BarBack);
        var fillImage = UiBuild.Image(UiBuild.Fill(bar, "Fill"), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Palette.Gold);
        fillImage.FillMethod = ImageFillMethod.Horizontal;
        var fill = bar.AddComponent<FillDisplay>();
        fill.image = fillImage;

        var value = UiBuild.Label(UiBuild.Rect(card, "Level", new Vector2(1, 0.5f), new Vector2(-40, -10), new Vector2(130, 70)), "0", 56, Palette.Gold, bold: true, TextAlignment.Right);
        // Stays empty until RankNameLabel sees a rank; it then shows the rank's upperLimit, or the
        // top-rank text for the final one.
        var next = UiBuild.Label(UiBuild.Rect(card, "Next", new Vector2(0, 0), new Vector2(230, 24), new Vector2(590, 56)), string.Empty, 38, Palette.UiSoft, alignment: TextAlignment.Left);

        var display = card.AddComponent<RankDisplay>();
        display.ranking = ranking;
        display.icon = icon;
        display.slider = fill;
        display.text = value;
        // The translator goes in with the new component because its default, Translator.Keys,
        // would show the bare key as the rank's name.
        var label = (RankNameLabel)card.AddComponent(new RankNameLabel { translator = translator });
        label.display = display;
        label.nameText = name;
        label.nextText = next;
        return display;
    }
}
