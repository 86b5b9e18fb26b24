using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Triggers;

/// <summary>
/// Builds the basket template that fits <see cref="BasketArt"/>: an open top, solid sides and bottom along the
/// bowl, round rim ends to bounce off, and two trigger zones inside, the top one just under the rim and the
/// lower one near the bottom, far enough apart that a gift falling in always meets the top one first.
/// </summary>
public static class BasketBuilder
{
    public const string ContainerName = "Container";
    public const string WallsName = "Walls";
    public const string TopZoneName = "Top Zone";
    public const string LowerZoneName = "Lower Zone";

    /// <summary>Height of each trigger zone.</summary>
    public const float ZoneHeight = 0.2f;

    /// <summary>Widths of the zones as fractions of the basket's width (the bowl narrows toward the bottom).</summary>
    public const float TopZoneWidthFraction = 0.8f;
    public const float LowerZoneWidthFraction = 0.55f;

    /// <summary>The bowl's bottom corners as a fraction of its width (from the art's outline).</summary>
    public const float BottomWidthFraction = 0.72f;

    /// <summary>Metres above the rim the live basket's arrow floats.</summary>
    public const float MARKER_LIFT = 0.45f;

    /// <summary>Gap between the bottom of the bowl and the lower zone.</summary>
    public const float LowerZoneLift = 0.05f;

    /// <summary>A basket at the origin of its own object whose zones count entries of <paramref name="giftLayers"/>.</summary>
    public static SceneObject Build(LayerMask giftLayers, string name = "Basket")
    {
        var root = new SceneObject(name);
        var container = new SceneObject(ContainerName);
        container.Transform.SetParent(root.Transform, keepWorld: false);
        BasketArt.Build(container);

        const float halfWidth = BasketArt.Width * 0.5f;
        const float halfHeight = BasketArt.Height * 0.5f;
        const float halfBottom = BasketArt.Width * BottomWidthFraction * 0.5f;
        var walls = Child(container, WallsName, Vector2.Zero);
        walls.AddComponent<EdgeCollider2D>().SetPoints(
        [
            new Vector2(-halfWidth, halfHeight),
            new Vector2(-halfBottom, -halfHeight),
            new Vector2(halfBottom, -halfHeight),
            new Vector2(halfWidth, halfHeight),
        ]);

        // The rim art is a capsule a little wider than the bowl; its round ends are what a gift clips.
        const float rimRadius = BasketArt.RimThickness * 0.5f;
        const float rimEnd = halfWidth + 0.08f - rimRadius;
        Child(container, "Rim Left", new Vector2(-rimEnd, halfHeight)).AddComponent<CircleCollider2D>().Radius = rimRadius;
        Child(container, "Rim Right", new Vector2(rimEnd, halfHeight)).AddComponent<CircleCollider2D>().Radius = rimRadius;

        var top = Zone(container, TopZoneName, new Vector2(0f, halfHeight - ZoneHeight * 0.5f), BasketArt.Width * TopZoneWidthFraction, giftLayers);
        var lower = Zone(container, LowerZoneName, new Vector2(0f, -halfHeight + LowerZoneLift + ZoneHeight * 0.5f), BasketArt.Width * LowerZoneWidthFraction, giftLayers);

        // The arrow that marks the live basket in a wide view.
        var marker = Child(container, "Live Marker", Vector2.Zero);
        var arrow = ArtShapes.Add(marker, "Arrow", ArtShapes.Polygon(new Vector2(-0.5f, 0.5f), new Vector2(0f, -0.5f), new Vector2(0.5f, 0.5f)), new Vector2(0.5f, 0.42f), Palette.Gold, new Vector2(0f, halfHeight + MARKER_LIFT), 80, outline: 0.04f);
        arrow.Enabled = false;
        marker.AddComponent<LiveBasketMarker>().arrow = arrow;

        var basket = root.AddComponent<GiftBasket>();
        basket.container = container.Transform;
        basket.liveMarker = marker;
        basket.triggers = [top, lower];
        return root;
    }

    private static Trigger Zone(SceneObject parent, string name, Vector2 position, float width, LayerMask giftLayers)
    {
        var zone = Child(parent, name, position);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, ZoneHeight);
        box.IsTrigger = true;
        var trigger = zone.AddComponent<Trigger>();
        trigger.layerFilter = giftLayers;
        return trigger;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = position;
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }
}
