using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Triggers;

/// <summary>
/// Composes map part templates in code: ground with its collider and scenery, a basket, a kill zone under the
/// ground, and an inactive camera rig; zones and props are added with the helpers below.
/// </summary>
public static class MapPartBuilder
{
    public const string GroundName = "Ground";
    public const string BasketName = "Basket";
    public const string CameraRigName = "Camera Rig";
    public const string KillZoneName = "Kill Zone";

    /// <summary>Height of the kill zone.</summary>
    public const float KillZoneHeight = 1f;

    /// <summary>Radius of a suction zone unless given.</summary>
    public const float DefaultSuctionRadius = 1.5f;

    /// <summary>Streaks drawn in a wind zone, and dots in a suction zone's swirl.</summary>
    public const int WIND_STREAK_COUNT = 14;
    public const int SWIRL_DOTS = 12;

    /// <summary>Newtons of wind unless given.</summary>
    public const float DefaultWindStrength = 6f;

    public static MapPart Create(MapPartDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var root = new SceneObject(definition.Name);
        var half = definition.Width * 0.5f;

        var ground = Child(root, GroundName, Vector2.Zero);
        ground.Layer = definition.GroundLayer;
        SceneryArt.BuildGround(ground, -half, half);
        ground.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-half, 0f), new Vector2(half, 0f)]);
        for (var i = 0; i < definition.Pines.Length; i++)
        {
            SceneryArt.BuildPine(ground, new Vector2(definition.Pines[i], 0f), 2.4f);
        }

        var basket = BasketBuilder.Build(definition.GiftLayers, BasketName);
        basket.Transform.SetParent(root.Transform, keepWorld: false);

        var killZone = Child(root, KillZoneName, new Vector2(0f, -definition.KillZoneDepth));
        var killBox = killZone.AddComponent<BoxCollider2D>();
        killBox.Size = new Vector2(definition.Width, KillZoneHeight);
        killBox.IsTrigger = true;
        var kill = killZone.AddComponent<Trigger>();
        kill.layerFilter = definition.GiftLayers;
        if (definition.KillGift is not null)
        {
            kill.OnEntered.AddListener(definition.KillGift);
        }

        var rigObject = Child(root, CameraRigName, definition.CameraCentre);
        var rig = rigObject.AddComponent<CameraRig>();
        rig.orthographicSize = definition.CameraSize;
        rigObject.SetActive(false);

        var part = root.AddComponent<MapPart>();
        part.virtualCamera = rigObject;
        part.connectionOffset = new Vector2(definition.Width, 0f);
        part.areasize = new Vector2(definition.Width, definition.CameraSize * 2f);
        part.playPositions = definition.PlayPositions;
        part.basketPositions = definition.BasketPositions;
        if (definition.ThrowPower is { } power)
        {
            part.overrideThrowPower = true;
            part.throwPower = power;
        }

        if (definition.ThrowDisplayPositionCount is { } count)
        {
            part.overrideThrowDisplay = true;
            part.throwDisplayPositionCount = count;
        }

        return part;
    }

    /// <summary>A round suction zone pulling gifts toward <paramref name="position"/>.</summary>
    public static SuctionZone AddSuctionZone(MapPart part, Vector2 position, LayerMask giftLayers, float radius = DefaultSuctionRadius, float suction = SuctionZone.DefaultSuction)
    {
        var zone = Child(part.SceneObject, "Suction Zone", position);
        var circle = zone.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        var pull = zone.AddComponent<SuctionZone>();
        pull.layerMask = giftLayers;
        pull.suction = suction;
        SuctionSwirl.Build(zone, radius, SWIRL_DOTS);
        return pull;
    }

    /// <summary>A wind box that pushes bodies of <paramref name="layers"/> left or right, chosen each time it is enabled.</summary>
    public static WindZone2D AddWindZone(MapPart part, Vector2 position, Vector2 size, LayerMask layers, float strength = DefaultWindStrength)
    {
        var zone = Child(part.SceneObject, "Wind Zone", position);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        var area = zone.AddComponent<DirectionalForceArea2D>();
        area.Magnitude = strength;
        area.LayerMask = layers;
        WindStreaks.Build(zone, area, box, WIND_STREAK_COUNT, new Random(part.Name.Length * 7919 + (int)(position.X * 10f)));
        return zone.AddComponent<WindZone2D>();
    }

    /// <summary>A group of loose boxes standing on the ground, held still while the part is not played.</summary>
    public static MapPhysicsObject AddProps(MapPart part, Vector2 position, ReadOnlySpan<Vector2> boxOffsets, Vector2 boxSize)
    {
        var group = Child(part.SceneObject, "Props", position);
        var props = group.AddComponent<MapPhysicsObject>();
        for (var i = 0; i < boxOffsets.Length; i++)
        {
            var prop = Child(group, "Prop", boxOffsets[i]);
            prop.AddComponent<BoxCollider2D>().Size = boxSize;
            prop.AddComponent<Rigidbody2D>();
            ArtShapes.Add(prop, "Crate", Engine.Rendering.Sprite.Square, boxSize, Palette.Bark, Vector2.Zero, 20, outline: 0.03f);
        }

        return props;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = position;
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }
}
