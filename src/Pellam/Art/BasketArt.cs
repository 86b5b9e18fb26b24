/*
 * Builds the basket around the root's position, with the rim centred on the top edge of the bowl.
 * The rim is drawn 45 orders above the base and the other parts at most 3, which leaves a gap for
 * things seen inside: by default the rim is at 75 and a gift from GiftArt at 40 to 42, in front of
 * the bowl but behind the rim.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>A woven basket with a rim, open at the top: wide enough for a gift, with room to bounce off the rim.</summary>
public static class BasketArt
{
    public const float Width = 1.3f;
    public const float Height = 0.9f;
    public const float RimThickness = 0.14f;

    public static void Build(SceneObject root, int baseOrder = 30)
    {
        var o = baseOrder;
        ArtShapes.Add(root, "Inside", Sprite.Square, new Vector2(Width * 0.86f, 0.16f), Palette.WickerDark, new Vector2(0, Height * 0.5f - 0.12f), o);
        ArtShapes.Add(root, "Bowl", ArtShapes.Polygon(new Vector2(-0.5f, 0.5f), new Vector2(-0.36f, -0.5f), new Vector2(0.36f, -0.5f), new Vector2(0.5f, 0.5f)),
            new Vector2(Width, Height), Palette.Wicker, Vector2.Zero, o + 1);
        for (var i = 0; i < 3; i++)
        {
            // The bands widen upwards with the bowl and stay within its slanted sides: y -0.27,
            // -0.045 and 0.18 with widths 0.962, 1.066 and 1.17.
            var y = -Height * 0.3f + i * Height * 0.25f;
            var width = Width * (0.74f + i * 0.08f);
            ArtShapes.Add(root, "Weave", Sprite.Capsule, new Vector2(width, 0.06f), Palette.WickerLight, new Vector2(0, y), o + 2);
        }

        ArtShapes.Add(root, "Rim", Sprite.Capsule, new Vector2(Width + 0.16f, RimThickness), Palette.WickerDark, new Vector2(0, Height * 0.5f), o + 45, outline: 0.02f);
        ArtShapes.Add(root, "Bow", ArtShapes.Polygon(SleighArt.Star(4, 0.5f, 0.2f)), new Vector2(0.34f, 0.3f), Palette.Coat, new Vector2(-Width * 0.36f, Height * 0.1f), o + 3);
    }
}
