/*
 * Build creates the pieces once, at fixed places measured from the middle of the rectangle's left
 * edge, and keeps their images in fields. Show then only recolours, reshapes and resizes those
 * images, so the palette can be switched any number of times without rebuilding. Build ends with a
 * call to Show, and AccessibilityScreen.Refresh calls it again after each choice.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// A small picture on the accessibility panel of what the palette changes: the aim line's dots, the wind's
/// marks, the suction swirl and the live basket's arrow, drawn in the chosen palette over the sky.
/// </summary>
public sealed class PalettePreview : Component
{
    private const int AIM_DOTS = 6;
    private const int WIND_MARKS = 3;
    private const int SUCTION_MARKS = 6;
    private const float AIM_DOT_SIZE = 26f;
    /// <summary>
    /// Added to the whole width and height, so half of it shows on each side: a 26 dot on a 34
    /// outline has a rim of 4.
    /// </summary>
    private const float OUTLINE = 8f;
    private static readonly Vector2 StreakSize = new(110f, 14f);
    private static readonly Vector2 ChevronSize = new(40f, 36f);
    private static readonly Vector2 MarkerSize = new(60f, 50f);
    /// <summary>
    /// A triangle in a unit square with its tip at the bottom, since y grows upwards.
    /// </summary>
    private static readonly Sprite Arrow = Sprite.Polygon(new Vector2(-0.5f, 0.5f), new Vector2(0f, -0.5f), new Vector2(0.5f, 0.5f));

    public UiImage[] aimDots = [];
    public UiImage[] aimOutlines = [];
    public UiImage[] windMarks = [];
    public UiImage[] windEdges = [];
    public UiImage[] suctionMarks = [];
    public UiImage? suctionEye;
    public UiImage? marker;
    public UiImage? markerEdge;

    /// <summary>Adds the pictured pieces to its rectangle (900 by 150 reference pixels or so).</summary>
    public void Build()
    {
        // A second call would add another set of pieces and leave the first one on screen, no
        // longer reached by Show.
        aimOutlines = new UiImage[AIM_DOTS];
        aimDots = new UiImage[AIM_DOTS];
        for (var i = 0; i < AIM_DOTS; i++)
        {
            // An arc rising from the left, the way a throw leaves the hero.
            var t = i / (float)(AIM_DOTS - 1);
            // The sine runs to 0.8 of a half turn, so the arc passes its top and starts to fall: y
            // goes from -40 to about 30 at the fourth dot, then to about 1 at the last.
            var at = new Vector2(60f + t * 230f, -40f + MathF.Sin(t * MathF.PI * 0.8f) * 70f);
            // The outline goes in before its dot so that it lies behind it; the edges below follow
            // the same order.
            aimOutlines[i] = Piece("Aim Outline", Sprite.Circle, at, new Vector2(AIM_DOT_SIZE + OUTLINE, AIM_DOT_SIZE + OUTLINE));
            aimDots[i] = Piece("Aim Dot", Sprite.Circle, at, new Vector2(AIM_DOT_SIZE, AIM_DOT_SIZE));
        }

        windEdges = new UiImage[WIND_MARKS];
        windMarks = new UiImage[WIND_MARKS];
        for (var i = 0; i < WIND_MARKS; i++)
        {
            // Staggered rows: (420, 40), (460, 0), (420, -40).
            var at = new Vector2(420f + (i % 2) * 40f, 40f - i * 40f);
            windEdges[i] = Piece("Wind Edge", GamePalette.StreakShape, at, StreakSize);
            windMarks[i] = Piece("Wind Mark", GamePalette.StreakShape, at, StreakSize);
        }

        suctionMarks = new UiImage[SUCTION_MARKS];
        for (var i = 0; i < SUCTION_MARKS; i++)
        {
            // Steps of 60 degrees with a radius growing from 30 to 60 make a spiral around x =
            // 660.
            var angle = i * MathF.Tau / SUCTION_MARKS;
            var distance = 30f + i * 6f;
            suctionMarks[i] = Piece("Suction Mark", Sprite.Circle, new Vector2(660f + MathF.Cos(angle) * distance, MathF.Sin(angle) * distance), new Vector2(20f, 20f));
        }

        suctionEye = Piece("Suction Eye", Sprite.Circle, new Vector2(660f, 0f), new Vector2(34f, 34f));
        markerEdge = Piece("Marker Edge", Arrow, new Vector2(820f, 0f), MarkerSize + new Vector2(OUTLINE * 1.5f, OUTLINE * 1.5f));
        marker = Piece("Marker", Arrow, new Vector2(820f, 0f), MarkerSize);
        // Pieces start out white, and the wind edges no larger than their marks; this gives them
        // their real look.
        Show(AccessibilityOptions.Palette);
    }

    /// <summary>
    /// Does nothing before Build, as the arrays are still empty and the single images null.
    /// </summary>
    public void Show(GamePalette palette)
    {
        for (var i = 0; i < aimDots.Length; i++)
        {
            aimDots[i].Color = palette.AimDots;
            aimOutlines[i].Color = palette.AimOutline;
        }

        // Compared by instance: any shape other than the StreakShape object itself gets the
        // chevron size.
        var chevrons = !ReferenceEquals(palette.WindShape, GamePalette.StreakShape);
        for (var i = 0; i < windMarks.Length; i++)
        {
            var size = chevrons ? ChevronSize : StreakSize;
            Shape(windMarks[i], palette.WindShape, size, palette.Wind);
            // WindOutline only decides whether the edge is seen; its width here is fixed at 6 on
            // each side, so a 40 by 36 chevron gets a 52 by 48 edge.
            Shape(windEdges[i], palette.WindShape, size + new Vector2(OUTLINE * 1.5f, OUTLINE * 1.5f), Palette.SafeBlack.WithAlpha(palette.WindOutline > 0f ? 1f : 0f));
        }

        for (var i = 0; i < suctionMarks.Length; i++)
        {
            suctionMarks[i].Sprite = palette.SuctionShape;
            // Opacity rises outwards from 0.4 to 0.9 over six marks; with eight, the last would
            // pass 1.
            suctionMarks[i].Color = palette.Suction.WithAlpha(0.4f + 0.1f * i);
        }

        if (suctionEye is not null)
        {
            suctionEye.Color = palette.Suction;
        }

        if (marker is not null && markerEdge is not null)
        {
            marker.Color = palette.Marker;
            markerEdge.Color = palette.MarkerOutline;
        }
    }

    private static void Shape(UiImage image, Sprite sprite, Vector2 size, Color color)
    {
        image.Sprite = sprite;
        image.Color = color;
        // The size is set along with the sprite because streaks and chevrons differ in proportion,
        // and a switch can go either way.
        UiRect.Of(image.SceneObject).SizeDelta = size;
    }

    // Placed by its centre, so a dark edge drawn a little larger behind a piece rims it evenly.
    private UiImage Piece(string name, Sprite sprite, Vector2 at, Vector2 size)
    {
        var piece = UiBuild.Rect(SceneObject, name, new Vector2(0f, 0.5f), at, size);
        // Rect sets the pivot to the anchor, which would put the piece's left edge at the given
        // point.
        UiRect.Of(piece).Pivot = UiBuild.Centre;
        return UiBuild.Image(piece, sprite, Color.White);
    }
}
