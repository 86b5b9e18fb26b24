using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>The winter world behind the play: a sky that follows the camera, snowy hills, pines and clouds.</summary>
public static class SceneryArt
{
    private const int SkyTextureHeight = 64;
    private static Sprite? skySprite;

    /// <summary>A vertical gradient from the top of the sky to the horizon, generated once.</summary>
    public static Sprite SkySprite => skySprite ??= new Sprite(SkyTexture());

    /// <summary>Where the moon hangs from the view's centre: right of the middle, below the counters and titles.</summary>
    public static Vector2 MoonOffset(float orthographicSize) => new(2.6f, orthographicSize * 0.3f);

    /// <summary>A sky big enough to fill the view of a camera of this half-height, to be parented to the camera.</summary>
    public static void BuildSky(SceneObject cameraObject, float orthographicSize)
    {
        var sky = ArtShapes.Add(cameraObject, "Sky", SkySprite, new Vector2(orthographicSize * 4f, orthographicSize * 2.2f), Color.White, Vector2.Zero, -100);
        sky.SortingLayer = 0;

        // A window wider than two to one would show the plain background beside it: the sky follows the view.
        var fit = cameraObject.AddComponent<SkyFit>();
        fit.sky = sky;
        fit.view = cameraObject.GetComponent<Camera>();
        var sun = ArtShapes.Add(cameraObject, "Moon", Sprite.Circle, new Vector2(1.4f, 1.4f), Color.FromHex("#FFF6D5"), MoonOffset(orthographicSize), -99);
        sun.SortingLayer = 0;
    }

    /// <summary>Snow ground from <paramref name="left"/> to <paramref name="right"/> with its top at y = 0 of <paramref name="root"/>.</summary>
    public static void BuildGround(SceneObject root, float left, float right, int baseOrder = -20)
    {
        var width = right - left;
        var centre = (left + right) * 0.5f;
        ArtShapes.Add(root, "Hill Far", Sprite.Circle, new Vector2(width * 0.9f, 5f), Palette.HillFar, new Vector2(centre - width * 0.2f, 0.2f), baseOrder - 6).SortingLayer = 0;
        ArtShapes.Add(root, "Hill Far 2", Sprite.Circle, new Vector2(width * 0.7f, 4f), Palette.HillFar, new Vector2(centre + width * 0.3f, 0.1f), baseOrder - 6).SortingLayer = 0;
        ArtShapes.Add(root, "Hill Near", Sprite.Circle, new Vector2(width * 0.8f, 2.6f), Palette.HillNear, new Vector2(centre + width * 0.05f, -0.1f), baseOrder - 4).SortingLayer = 0;
        ArtShapes.Add(root, "Snow", Sprite.Square, new Vector2(width, 6f), Palette.Snow, new Vector2(centre, -3f), baseOrder);
        ArtShapes.Add(root, "Snow Edge", Sprite.Capsule, new Vector2(width, 0.3f), Palette.SnowShade, new Vector2(centre, -0.02f), baseOrder + 1);
    }

    public static void BuildPine(SceneObject root, Vector2 position, float height, int baseOrder = -10)
    {
        var tree = new SceneObject("Pine");
        tree.Transform.LocalPosition = position;
        ArtShapes.Add(tree, "Trunk", Sprite.Square, new Vector2(height * 0.1f, height * 0.2f), Palette.Bark, new Vector2(0, height * 0.1f), baseOrder);
        for (var i = 0; i < 3; i++)
        {
            var w = height * (0.62f - i * 0.14f);
            var h = height * 0.42f;
            ArtShapes.Add(tree, "Needles", Sprite.Triangle, new Vector2(w, h), i % 2 == 0 ? Palette.Pine : Palette.PineDark, new Vector2(0, height * (0.38f + i * 0.2f)), baseOrder + 1 + i);
            ArtShapes.Add(tree, "Snow Cap", Sprite.Triangle, new Vector2(w * 0.42f, h * 0.3f), Palette.Snow, new Vector2(0, height * (0.38f + i * 0.2f) + h * 0.36f), baseOrder + 1 + i);
        }

        ArtShapes.Attach(root, tree);
    }

    public static void BuildCloud(SceneObject root, Vector2 position, float scale, int baseOrder = -40)
    {
        var cloud = new SceneObject("Cloud");
        cloud.Transform.LocalPosition = position;
        cloud.Transform.LocalScale = new Vector2(scale, scale);
        ArtShapes.Add(cloud, "Puff", Sprite.Capsule, new Vector2(2.2f, 0.6f), Palette.Cloud, Vector2.Zero, baseOrder).SortingLayer = 0;
        ArtShapes.Add(cloud, "Puff", Sprite.Circle, new Vector2(0.9f, 0.9f), Palette.Cloud, new Vector2(-0.4f, 0.25f), baseOrder).SortingLayer = 0;
        ArtShapes.Add(cloud, "Puff", Sprite.Circle, new Vector2(1.1f, 1.1f), Palette.Cloud, new Vector2(0.25f, 0.35f), baseOrder).SortingLayer = 0;
        ArtShapes.Attach(root, cloud);
    }

    private static Texture SkyTexture()
    {
        var texture = new Texture(2, SkyTextureHeight);
        for (var y = 0; y < SkyTextureHeight; y++)
        {
            var colour = Color.Lerp(Palette.SkyTop, Palette.SkyBottom, y / (float)(SkyTextureHeight - 1));
            texture[0, y] = colour;
            texture[1, y] = colour;
        }

        texture.Apply();
        return texture;
    }
}
