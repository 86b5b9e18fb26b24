using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Triggers;

/// <summary>
/// Turns one part definition (an entry of the map's content) into a part template: ground with its collider
/// and scenery, a basket, a kill zone under the ground and an inactive camera rig, then the part's dressing,
/// zones and props, always in the same order so a part is built alike on every run.
/// </summary>
public static class MapPartBuilder
{
    public const string GROUND_NAME = "Ground";
    public const string BASKET_NAME = "Basket";
    public const string CAMERA_RIG_NAME = "Camera Rig";
    public const string KILL_ZONE_NAME = "Kill Zone";

    /// <summary>Height of the kill zone.</summary>
    public const float KILL_ZONE_HEIGHT = 1f;

    /// <summary>Streaks drawn in a wind zone, and dots in a suction zone's swirl.</summary>
    public const int WIND_STREAK_COUNT = 14;
    public const int SWIRL_DOTS = 12;

    /// <summary>A turning bar's bounce, the torque of its motor (a springy flap's is weak), and its pin's size in metres.</summary>
    public const float BAR_BOUNCINESS = 0.3f;
    public const float BAR_MOTOR_TORQUE = 1000f;
    public const float SPRINGY_BAR_MOTOR_TORQUE = 40f;
    public const float BAR_PIN_SIZE = 0.22f;

    public static MapPart Create(MapPartDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var root = new SceneObject(definition.Name);
        var half = definition.Width * 0.5f;

        var ground = Child(root, GROUND_NAME, Vector2.Zero);
        ground.Layer = definition.GroundLayer;
        SceneryArt.BuildGround(ground, -half, half);
        ground.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-half, 0f), new Vector2(half, 0f)]);
        for (var i = 0; i < definition.Pines.Length; i++)
        {
            SceneryArt.BuildPine(ground, new Vector2(definition.Pines[i], 0f), 2.4f);
        }

        var basket = BasketBuilder.Build(definition.GiftLayers, BASKET_NAME);
        basket.Transform.SetParent(root.Transform, keepWorld: false);

        var killZone = Child(root, KILL_ZONE_NAME, new Vector2(0f, -definition.KillZoneDepth));
        var killBox = killZone.AddComponent<BoxCollider2D>();
        killBox.Size = new Vector2(definition.Width, KILL_ZONE_HEIGHT);
        killBox.IsTrigger = true;
        var kill = killZone.AddComponent<Trigger>();
        kill.layerFilter = definition.GiftLayers;
        if (definition.KillGift is not null)
        {
            kill.OnEntered.AddListener(definition.KillGift);
        }

        var rigObject = Child(root, CAMERA_RIG_NAME, definition.CameraCentre);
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

        Dress(part, definition);
        for (var i = 0; i < definition.WindZones.Length; i++)
        {
            var wind = definition.WindZones[i];
            AddWindZone(part, wind.Position, wind.Size, definition.GiftLayers, wind.Strength);
        }

        for (var i = 0; i < definition.SuctionZones.Length; i++)
        {
            var suction = definition.SuctionZones[i];
            AddSuctionZone(part, suction.Position, definition.GiftLayers, suction.Radius, suction.Suction);
        }

        for (var i = 0; i < definition.TurningBars.Length; i++)
        {
            AddTurningBar(part, definition.TurningBars[i]);
        }

        for (var i = 0; i < definition.Blobs.Length; i++)
        {
            PropBuilder.AddBlob(part, new Vector2(definition.Blobs[i].X, 0f), definition.Blobs[i].Colour);
        }

        return part;
    }

    /// <summary>The best-level sign, decorations, the basket's messages and callbacks, gems and the bridge.</summary>
    private static void Dress(MapPart part, MapPartDefinition definition)
    {
        part.bestSign = definition.BestSign;
        part.bestSignPosition = definition.BestSignPosition;
        if (definition.Decorations.Length > 0)
        {
            PropBuilder.AddDecorations(part, definition.Decorations, definition.DecorationChance);
        }

        if ((part.basket ?? part.SceneObject.GetComponentInChildren<GiftBasket>(includeInactive: true)) is { } basket)
        {
            if (definition.SuccessMessages is { } messages)
            {
                basket.successMessages = messages;
            }

            if (definition.BasketZoneEntered is { } entered)
            {
                for (var i = 0; i < basket.triggers.Count; i++)
                {
                    basket.triggers[i].OnEntered.AddListener(entered);
                }
            }
        }

        if (definition.Gems)
        {
            PropBuilder.AddGems(part, definition.GiftLayers, definition.GemCollected);
        }

        if (definition.Bridge is { } bridge)
        {
            PropBuilder.AddBridge(part, bridge);
        }
    }

    /// <summary>A round suction zone pulling gifts toward <paramref name="position"/>.</summary>
    public static SuctionZone AddSuctionZone(MapPart part, Vector2 position, LayerMask giftLayers, float radius = SuctionZoneDefinition.DEFAULT_RADIUS, float suction = SuctionZone.DefaultSuction)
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
    public static WindZone2D AddWindZone(MapPart part, Vector2 position, Vector2 size, LayerMask layers, float strength = WindZoneDefinition.DEFAULT_STRENGTH)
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

    /// <summary>A plank turning on a motorised hinge; it stands still while its part is not played, and starts level each time the part is laid.</summary>
    public static HingeJoint2D AddTurningBar(MapPart part, TurningBarDefinition definition)
    {
        var props = PropBuilder.Group(part);
        var bar = new SceneObject("Turning Bar");
        bar.Transform.LocalPosition = definition.Hinge;
        var body = bar.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var box = bar.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(definition.Length, definition.Thickness);
        box.Bounciness = BAR_BOUNCINESS;
        var joint = bar.AddComponent<HingeJoint2D>();
        joint.UseMotor = true;
        joint.Motor = new JointMotor2D(definition.DegreesPerSecond, definition.Springy ? SPRINGY_BAR_MOTOR_TORQUE : BAR_MOTOR_TORQUE);
        if (definition.Springy)
        {
            bar.AddComponent<HingeJointSpring>();
        }

        ArtShapes.Add(bar, "Plank", Engine.Rendering.Sprite.Capsule, new Vector2(definition.Length, definition.Thickness * 1.4f), Palette.Bark, Vector2.Zero, 25, outline: 0.03f);
        ArtShapes.Add(bar, "Pin", Engine.Rendering.Sprite.Circle, new Vector2(BAR_PIN_SIZE, BAR_PIN_SIZE), Palette.Gold, Vector2.Zero, 26, outline: 0.02f);
        bar.Transform.SetParent(props.Transform, keepWorld: false);
        return joint;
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
