/*
 * Gives each gift style its size and builds its picture from shapes centred on the root. Build
 * reads the same Size that callers get for the collider, so for the bauble and the boxes one
 * change there moves both. The caller chooses the wrap and ribbon colours, and the parts use the
 * orders from baseOrder to baseOrder + 2.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>The throwable presents, each with its own silhouette so a player tells them apart at a glance.</summary>
public static class GiftArt
{
    /// <summary>The collider size of each style, matching its picture.</summary>
    public static Vector2 Size(GiftStyle style) => style switch
    {
        GiftStyle.Bauble => new Vector2(0.5f, 0.5f),
        GiftStyle.TallBox => new Vector2(0.38f, 0.6f),
        GiftStyle.Candy => new Vector2(0.62f, 0.3f),
        _ => new Vector2(0.48f, 0.48f),
    };

    public static void Build(SceneObject root, GiftStyle style, Color wrap, Color ribbon, int baseOrder = 40)
    {
        var size = Size(style);
        var o = baseOrder;
        switch (style)
        {
            case GiftStyle.Bauble:
                ArtShapes.Add(root, "Ball", Sprite.Circle, size, wrap, Vector2.Zero, o, outline: 0.03f);
                ArtShapes.Add(root, "Band", Sprite.Capsule, new Vector2(size.X * 0.96f, 0.08f), ribbon, Vector2.Zero, o + 1);
                ArtShapes.Add(root, "Shine", Sprite.Circle, new Vector2(0.12f, 0.09f), new Color(1, 1, 1, 0.7f), new Vector2(-0.1f, 0.12f), o + 2);
                // Half the height puts the cap's centre on the ball's top edge, at y 0.25.
                ArtShapes.Add(root, "Cap", Sprite.RoundedSquare, new Vector2(0.16f, 0.1f), Palette.Gold, new Vector2(0, size.Y * 0.5f), o + 1, outline: 0.02f);
                break;
            // These parts have fixed measures and do not read the size, so a change to the candy's
            // entry in Size must be matched here by hand.
            case GiftStyle.Candy:
                // The two wrappers are mirror images, turned a quarter in opposite directions, and
                // lie under the sweet, which hides their inner ends.
                ArtShapes.Add(root, "Wrapper Left", Sprite.Triangle, new Vector2(0.2f, 0.26f), ribbon, new Vector2(-0.24f, 0), o, rotation: -90f);
                ArtShapes.Add(root, "Wrapper Right", Sprite.Triangle, new Vector2(0.2f, 0.26f), ribbon, new Vector2(0.24f, 0), o, rotation: 90f);
                ArtShapes.Add(root, "Sweet", Sprite.Capsule, new Vector2(0.36f, 0.28f), wrap, Vector2.Zero, o + 1, outline: 0.03f);
                ArtShapes.Add(root, "Stripe", Sprite.Capsule, new Vector2(0.06f, 0.26f), ribbon, new Vector2(0.04f, 0), o + 2, rotation: -20f);
                break;
            // Box and TallBox share these parts, and only the size tells them apart. The ribbons
            // span the full box, and the bow sits 0.04 above its top edge: at y 0.28 for Box and
            // 0.34 for TallBox.
            default:
                ArtShapes.Add(root, "Box", Sprite.RoundedSquare, size, wrap, Vector2.Zero, o, outline: 0.03f);
                ArtShapes.Add(root, "Ribbon Down", Sprite.Square, new Vector2(0.09f, size.Y), ribbon, Vector2.Zero, o + 1);
                ArtShapes.Add(root, "Ribbon Across", Sprite.Square, new Vector2(size.X, 0.09f), ribbon, Vector2.Zero, o + 1);
                ArtShapes.Add(root, "Bow Left", Sprite.Circle, new Vector2(0.16f, 0.12f), ribbon, new Vector2(-0.08f, size.Y * 0.5f + 0.04f), o + 2, rotation: 25f, outline: 0.02f);
                ArtShapes.Add(root, "Bow Right", Sprite.Circle, new Vector2(0.16f, 0.12f), ribbon, new Vector2(0.08f, size.Y * 0.5f + 0.04f), o + 2, rotation: -25f, outline: 0.02f);
                break;
        }
    }
}
