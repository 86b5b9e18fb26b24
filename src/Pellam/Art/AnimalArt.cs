/*
 * Builds the chosen animal as flat shapes under the given root, first the body parts that the
 * styles share and then the marks of the one style. Depth comes from the sorting order alone,
 * which runs from baseOrder for the far legs to baseOrder + 7 for the nose, so with the default of
 * 5 the animal takes 5 to 12. Anything that must pass in front of or behind it needs an order
 * outside that range. Positions are fixed offsets from the root, so moving one part does not carry
 * its neighbours along.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>The animal that draws the sleigh, facing right: a body on four legs, a head, and its own marks.</summary>
public static class AnimalArt
{
    public static void Build(SceneObject root, AnimalStyle style, int baseOrder = 5)
    {
        // The dark tone always colours two of the legs; the reindeer's antlers and the husky's ear
        // use it too, while the bear's marks do not.
        var (coat, belly, dark) = style switch
        {
            AnimalStyle.Husky => (Color.FromHex("#7D8794"), Color.FromHex("#F1F3F6"), Color.FromHex("#4B525C")),
            AnimalStyle.PolarBear => (Color.FromHex("#F7F7F2"), Color.FromHex("#E8E6DA"), Color.FromHex("#2A2A35")),
            _ => (Color.FromHex("#9C6B43"), Color.FromHex("#E3C39D"), Color.FromHex("#5E3B22")),
        };

        var o = baseOrder;
        // The group is given no offset, so the legs' positions read as if they hung from the root
        // itself.
        var legs = new SceneObject("Legs");
        ArtShapes.Attach(root, legs);
        for (var i = 0; i < 4; i++)
        {
            // The first two legs form the rear pair at x -0.42 and -0.28, the last two the front
            // pair at 0.32 and 0.46.
            var x = i < 2 ? -0.42f + i * 0.14f : 0.32f + (i - 2) * 0.14f;
            // Even legs are dark and one order lower, so they read as the far side. Each leg
            // reaches up to y 0.03, inside the body, which is drawn later and hides the top.
            ArtShapes.Add(legs, "Leg", Sprite.Capsule, new Vector2(0.14f, 0.5f), i % 2 == 0 ? dark : coat, new Vector2(x, -0.22f), o + (i % 2), outline: 0.02f);
        }

        // The width also scales the belly, 0.75 for the bear against 0.66 for the others, but the
        // neck, head and tail keep their places.
        var bodyWidth = style == AnimalStyle.PolarBear ? 1.25f : 1.1f;
        ArtShapes.Add(root, "Body", Sprite.Capsule, new Vector2(bodyWidth, 0.55f), coat, new Vector2(0, 0.12f), o + 2, outline: 0.03f);
        ArtShapes.Add(root, "Belly", Sprite.Capsule, new Vector2(bodyWidth * 0.6f, 0.22f), belly, new Vector2(0.02f, 0.0f), o + 3);
        ArtShapes.Add(root, "Neck", Sprite.Capsule, new Vector2(0.26f, 0.5f), coat, new Vector2(0.5f, 0.38f), o + 3, rotation: -25f);
        ArtShapes.Add(root, "Head", Sprite.Circle, new Vector2(0.46f, 0.42f), coat, new Vector2(0.66f, 0.62f), o + 4, outline: 0.03f);
        ArtShapes.Add(root, "Snout", Sprite.Capsule, new Vector2(0.34f, 0.22f), belly, new Vector2(0.86f, 0.56f), o + 5, outline: 0.02f);
        ArtShapes.Add(root, "Eye", Sprite.Circle, new Vector2(0.08f, 0.09f), Palette.Ink, new Vector2(0.72f, 0.7f), o + 6);

        switch (style)
        {
            case AnimalStyle.Reindeer:
                ArtShapes.Add(root, "Nose", Sprite.Circle, new Vector2(0.14f, 0.14f), Color.FromHex("#E8313E"), new Vector2(1.02f, 0.58f), o + 7);
                // The antlers sit below the head's order, so the head covers the foot of the main
                // one, which starts at y 0.75 while the head reaches 0.83.
                ArtShapes.Add(root, "Antler", Sprite.Capsule, new Vector2(0.07f, 0.42f), dark, new Vector2(0.58f, 0.96f), o + 3, rotation: 20f);
                ArtShapes.Add(root, "Antler Tine", Sprite.Capsule, new Vector2(0.06f, 0.22f), dark, new Vector2(0.48f, 1.0f), o + 3, rotation: 65f);
                ArtShapes.Add(root, "Antler Tip", Sprite.Capsule, new Vector2(0.06f, 0.2f), dark, new Vector2(0.64f, 1.1f), o + 3, rotation: -30f);
                ArtShapes.Add(root, "Tail", Sprite.Circle, new Vector2(0.16f, 0.14f), belly, new Vector2(-0.58f, 0.26f), o + 1);
                break;
            case AnimalStyle.Husky:
                ArtShapes.Add(root, "Nose", Sprite.Circle, new Vector2(0.11f, 0.1f), Palette.Ink, new Vector2(1.02f, 0.6f), o + 7);
                ArtShapes.Add(root, "Ear", Sprite.Triangle, new Vector2(0.16f, 0.24f), dark, new Vector2(0.58f, 0.86f), o + 3, rotation: 10f);
                // The mask shares the snout's order and stays below the eye at o + 6, which it
                // would otherwise partly cover.
                ArtShapes.Add(root, "Mask", Sprite.Circle, new Vector2(0.22f, 0.18f), belly, new Vector2(0.74f, 0.58f), o + 5);
                ArtShapes.Add(root, "Tail", Sprite.Capsule, new Vector2(0.16f, 0.46f), coat, new Vector2(-0.6f, 0.4f), o + 1, rotation: 40f, outline: 0.02f);
                break;
            // Handles PolarBear. A new style needs a case here and in the colour switch, or it
            // gets the reindeer's browns with these marks.
            default:
                ArtShapes.Add(root, "Nose", Sprite.Circle, new Vector2(0.12f, 0.1f), Palette.Ink, new Vector2(1.02f, 0.6f), o + 7);
                ArtShapes.Add(root, "Ear", Sprite.Circle, new Vector2(0.14f, 0.14f), coat, new Vector2(0.56f, 0.84f), o + 3, outline: 0.02f);
                ArtShapes.Add(root, "Scarf", Sprite.Capsule, new Vector2(0.3f, 0.12f), Color.FromHex("#2E86DE"), new Vector2(0.5f, 0.4f), o + 6, rotation: -25f);
                break;
        }
    }
}
