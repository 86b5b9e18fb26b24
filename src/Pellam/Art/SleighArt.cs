/*
 * Draws a sleigh from simple shapes added to a scene object. Build picks the body, trim and runner
 * colours from the style, adds the parts that all styles share, then finishes with those of one
 * style: a fin and flame, a plank, or a star outlined by Star. Positions are relative to the root,
 * with the front towards positive x.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>The vehicles Pellam rides: each a seat on runners in its own style.</summary>
public static class SleighArt
{
    private static readonly Sprite RingSprite = new(ShapeKind.RingOutline) { Thickness = 0.18f };

    /// <summary>
    /// Parts take sorting orders from baseOrder to baseOrder + 16, with + 2 to + 14 left unused
    /// between body and trim. Parts are only added, so a second call on one root stacks another
    /// sleigh on the first.
    /// </summary>
    public static void Build(SceneObject root, SleighStyle style, int baseOrder = 10)
    {
        // Classic shares the default arm here and the last else below with any undefined value, so
        // a new style needs a case in both places.
        var (body, trim, runner) = style switch
        {
            SleighStyle.Wooden => (Color.FromHex("#A0673A"), Color.FromHex("#6E4322"), Palette.Bark),
            SleighStyle.Rocket => (Color.FromHex("#B9C6D8"), Color.FromHex("#E2513C"), Palette.MetalDark),
            _ => (Palette.Coat, Palette.Gold, Palette.Gold),
        };

        var o = baseOrder;
        ArtShapes.Add(root, "Runner", Sprite.Capsule, new Vector2(2.1f, 0.12f), runner, new Vector2(0.05f, -0.28f), o, outline: 0.02f);
        ArtShapes.Add(root, "Runner Curl", RingSprite, new Vector2(0.34f, 0.34f), runner, new Vector2(1.08f, -0.12f), o);
        ArtShapes.Add(root, "Strut Back", Sprite.Square, new Vector2(0.08f, 0.3f), runner, new Vector2(-0.55f, -0.14f), o);
        ArtShapes.Add(root, "Strut Front", Sprite.Square, new Vector2(0.08f, 0.3f), runner, new Vector2(0.55f, -0.14f), o);
        // The size stretches these unit-square corners: the back rises to y = 0.75 and the rim
        // slopes down to y = 0.345 at the front.
        ArtShapes.Add(root, "Seat", ArtShapes.Polygon(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.05f), new Vector2(-0.38f, 0.5f), new Vector2(-0.5f, 0.5f)),
            new Vector2(1.8f, 0.9f), body, new Vector2(-0.05f, 0.3f), o + 1);
        ArtShapes.Add(root, "Front", Sprite.Capsule, new Vector2(0.3f, 0.62f), body, new Vector2(0.78f, 0.18f), o + 1, rotation: -20f, outline: 0.03f);
        ArtShapes.Add(root, "Trim", Sprite.Capsule, new Vector2(1.8f, 0.1f), trim, new Vector2(-0.02f, -0.1f), o + 15);
        if (style == SleighStyle.Rocket)
        {
            ArtShapes.Add(root, "Fin", ArtShapes.Polygon(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f)),
                new Vector2(0.5f, 0.6f), trim, new Vector2(-1.0f, 0.55f), o);
            ArtShapes.Add(root, "Flame", Sprite.Triangle, new Vector2(0.34f, 0.5f), Palette.Gold, new Vector2(-1.22f, 0.1f), o, rotation: 90f);
        }
        else if (style == SleighStyle.Wooden)
        {
            ArtShapes.Add(root, "Plank", Sprite.Square, new Vector2(1.6f, 0.05f), trim, new Vector2(-0.05f, 0.3f), o + 15);
        }
        else
        {
            ArtShapes.Add(root, "Star", ArtShapes.Polygon(Star(5, 0.5f, 0.22f)), new Vector2(0.34f, 0.34f), Palette.Gold, new Vector2(-0.25f, 0.25f), o + 16);
        }
    }

    /// <summary>Corners of a star in the unit square, counter-clockwise from the top.</summary>
    public static Vector2[] Star(int points, float outer, float inner)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Corners sit half a point apart and alternate between the two radii. With Star(5,
            // 0.5, 0.22) the step is 36 degrees: corner 0 is (0, 0.5), corner 1 about (-0.13,
            // 0.18).
            var angle = MathF.PI / 2 + i * MathF.PI / points;
            var radius = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        return corners;
    }
}
