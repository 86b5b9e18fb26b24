/*
 * Builds the figure from overlapping shapes under the root, from the body up to the hat. The
 * root's position is near the bottom of the coat, which spans y -0.05 to 0.95, so the figure
 * stands on it rather than being centred. Orders rise from baseOrder to baseOrder + 9, by default
 * 2 to 11, and each overlap relies on them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>Pellam himself: red coat with white trim, a round face with a white beard, a hat with a bobble.</summary>
public static class HeroArt
{
    public static void Build(SceneObject root, int baseOrder = 2)
    {
        var o = baseOrder;
        ArtShapes.Add(root, "Body", Sprite.Capsule, new Vector2(0.9f, 1.0f), Palette.Coat, new Vector2(0, 0.45f), o, outline: 0.04f);
        ArtShapes.Add(root, "Belt", Sprite.Square, new Vector2(0.86f, 0.14f), Palette.Ink, new Vector2(0, 0.32f), o + 1);
        ArtShapes.Add(root, "Buckle", Sprite.RoundedSquare, new Vector2(0.18f, 0.16f), Palette.Gold, new Vector2(0.12f, 0.32f), o + 2);
        ArtShapes.Add(root, "Arm", Sprite.Capsule, new Vector2(0.24f, 0.6f), Palette.CoatDark, new Vector2(0.32f, 0.62f), o + 3, rotation: -50f, outline: 0.03f);
        ArtShapes.Add(root, "Mitten", Sprite.Circle, new Vector2(0.22f, 0.22f), Palette.Ink, new Vector2(0.56f, 0.78f), o + 4);
        ArtShapes.Add(root, "Head", Sprite.Circle, new Vector2(0.62f, 0.62f), Palette.Skin, new Vector2(0, 1.15f), o + 5, outline: 0.03f);
        // The beard reaches up to y 1.2, over the lower face, so the cheek and nose need higher
        // orders to stay visible.
        ArtShapes.Add(root, "Beard", Sprite.Circle, new Vector2(0.66f, 0.5f), Palette.Fur, new Vector2(0.02f, 0.95f), o + 6, outline: 0.03f, outlineColor: Palette.SnowShade);
        ArtShapes.Add(root, "Cheek", Sprite.Circle, new Vector2(0.14f, 0.1f), Palette.Cheek, new Vector2(0.2f, 1.1f), o + 7);
        // Eye, cheek and nose all lie right of the middle, which turns the face towards +x, the
        // side of the arm.
        ArtShapes.Add(root, "Eye", Sprite.Circle, new Vector2(0.09f, 0.11f), Palette.Ink, new Vector2(0.13f, 1.22f), o + 7);
        ArtShapes.Add(root, "Nose", Sprite.Circle, new Vector2(0.14f, 0.12f), Palette.Cheek, new Vector2(0.26f, 1.14f), o + 8);
        // The corners run counter-clockwise around the shape's own centre, which must stay inside
        // them because ArtPicture fills a polygon as triangles fanned from that point.
        ArtShapes.Add(root, "Hat", ArtShapes.Polygon(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.1f, 0.5f)),
            new Vector2(0.62f, 0.62f), Palette.Coat, new Vector2(-0.04f, 1.58f), o + 8, rotation: 12f);
        // One order above the hat, the brim covers the seam where the hat's lower edge meets the
        // head.
        ArtShapes.Add(root, "Hat Brim", Sprite.Capsule, new Vector2(0.72f, 0.16f), Palette.Fur, new Vector2(0, 1.36f), o + 9, outline: 0.02f, outlineColor: Palette.SnowShade);
        ArtShapes.Add(root, "Bobble", Sprite.Circle, new Vector2(0.18f, 0.18f), Palette.Fur, new Vector2(-0.2f, 1.86f), o + 9, outline: 0.02f, outlineColor: Palette.SnowShade);
    }
}
