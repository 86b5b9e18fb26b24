using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>Builds pictures out of simple shapes: every part is a child object with a sprite.</summary>
public static class ArtShapes
{
    public static SpriteRenderer Add(
        SceneObject parent,
        string name,
        Sprite sprite,
        Vector2 size,
        Color color,
        Vector2 position,
        int order = 0,
        float rotation = 0f,
        float outline = 0f,
        Color? outlineColor = null)
    {
        var part = new SceneObject(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = size;
        renderer.Color = color;
        renderer.SortingOrder = order;
        renderer.OutlineWidth = outline;
        renderer.OutlineColor = outlineColor ?? Palette.Ink;

        // Configure first, then attach: a live parent brings the part alive with its values set.
        if (parent.Scene is { } scene)
        {
            scene.Add(part, parent);
        }
        else
        {
            part.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        return renderer;
    }

    /// <summary>Puts <paramref name="child"/> under <paramref name="parent"/>, bringing it alive when the parent is.</summary>
    public static void Attach(SceneObject parent, SceneObject child)
    {
        if (parent.Scene is { } scene)
        {
            scene.Add(child, parent);
        }
        else
        {
            child.Transform.SetParent(parent.Transform, keepWorld: false);
        }
    }

    /// <summary>A polygon sprite from corners in the unit square (-0.5..0.5), counter-clockwise.</summary>
    public static Sprite Polygon(params Vector2[] corners) => Sprite.Polygon(corners);
}
