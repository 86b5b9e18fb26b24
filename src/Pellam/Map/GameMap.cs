using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// The game's endless map: a warm-up zone played in order, then zones of rising difficulty (higher and
/// farther baskets, wind, suction, and turning bars on motorised hinges) that shuffle and loop for ever.
/// </summary>
public static class GameMap
{
    /// <summary>The map loops over the zones from this one on.</summary>
    public const int LoopZoneIndex = 1;
    public const float CameraSize = 7.2f;
    public static readonly Vector2 CameraCentre = new(0f, 4.6f);
    private const float BarLength = 1.8f;
    private const float BarThickness = 0.16f;

    private static readonly Vector2[] PlayPositions = [new(-2.3f, 0f), new(-2.0f, 0f)];

    /// <summary>Coins a gem pays when a gift takes it.</summary>
    public const int GEM_COINS = 1;

    /// <summary>Where the best-level sign stands on a part, and the decorations' places and chance to be out.</summary>
    public static readonly Vector2 BEST_SIGN_POSITION = new(-3.3f, 0f);
    private static readonly float[] DECORATION_POSITIONS = [3.6f, 0.7f];
    private const int DECORATION_CHANCE = 50;
    private static readonly Vector2 BRIDGE_POSITION = new(1.2f, 0.9f);
    private const float BLOB_LEFT = -3.6f;
    private const float BLOB_RIGHT = 1.55f;

    // The sign shared by every part (the part makes its own copy), and what a taken gem pays; set for each build.
    private static SceneObject? bestSign;
    private static Action? gemCollected;

    public static void Apply(MapGenerator generator, LayerMask giftLayers, Action<Collider2D?>? killGift, Action? collectGem = null)
    {
        bestSign = PropBuilder.BestSign("STR_BEST");
        gemCollected = collectGem;
        generator.startPartTemplate = Part("Start", giftLayers, killGift, [new(2.4f, 2.2f)], pines: [-3.6f, 3.8f]);
        generator.loopZoneIndex = LoopZoneIndex;
        generator.mapZones =
        [
            new MapZone
            {
                name = "Warm-up",
                shuffle = false,
                map =
                [
                    Gems(Part("Warm-up 1", giftLayers, killGift, [new(2.4f, 1.6f), new(2.7f, 1.1f)], pines: [-3.6f]), giftLayers),
                    Gems(Part("Warm-up 2", giftLayers, killGift, [new(2.3f, 2.2f), new(1.8f, 2.6f)], pines: [3.8f]), giftLayers),
                    Gems(Part("Warm-up 3", giftLayers, killGift, [new(2.6f, 3.2f), new(1.4f, 3.6f)]), giftLayers),
                ],
            },
            new MapZone
            {
                name = "Heights",
                map =
                [
                    Gems(Part("Heights 1", giftLayers, killGift, [new(2.6f, 4.6f), new(2.2f, 5.2f)], pines: [-3.7f]), giftLayers),
                    Bridge(Gems(Part("Heights 2", giftLayers, killGift, [new(0.9f, 5.6f), new(1.4f, 6.2f)]), giftLayers)),
                    Gems(Part("Heights 3", giftLayers, killGift, [new(2.8f, 2.0f), new(2.9f, 6.0f)], pines: [3.9f]), giftLayers),
                    Gems(Part("Heights 4", giftLayers, killGift, [new(0.4f, 4.0f), new(2.0f, 7.0f)]), giftLayers),
                ],
            },
            new MapZone
            {
                name = "Breeze",
                map =
                [
                    Windy("Breeze 1", giftLayers, killGift, new(2.2f, 2.4f), 4f),
                    Windy("Breeze 2", giftLayers, killGift, new(2.6f, 4.2f), 5f),
                    Windy("Breeze 3", giftLayers, killGift, new(2.0f, 3.2f), 5f),
                    Windy("Breeze 4", giftLayers, killGift, new(2.8f, 1.4f), 5f),
                ],
            },
            new MapZone
            {
                name = "Pull",
                map =
                [
                    Blob(Pulling("Pull 1", giftLayers, killGift, new(2.2f, 3.0f)), BLOB_LEFT, Palette.BlobMint),
                    Pulling("Pull 2", giftLayers, killGift, new(2.7f, 5.0f)),
                    Blob(Pulling("Pull 3", giftLayers, killGift, new(1.0f, 2.2f)), BLOB_LEFT, Palette.BlobBerry),
                    Pulling("Pull 4", giftLayers, killGift, new(2.4f, 6.2f)),
                ],
            },
            new MapZone
            {
                name = "Workshop",
                map =
                [
                    Blob(Blob(Turning("Workshop 1", giftLayers, killGift, new(2.6f, 1.6f), new(0.4f, 4.2f), 70f), BLOB_LEFT, Palette.BlobMint), BLOB_RIGHT, Palette.BlobBerry),
                    Turning("Workshop 2", giftLayers, killGift, new(2.2f, 4.6f), new(-0.4f, 7.4f), -90f),
                    Turning("Workshop 3", giftLayers, killGift, new(2.8f, 3.2f), new(0.8f, 2.4f), 110f),
                    Turning("Workshop 4", giftLayers, killGift, new(2.4f, 4.4f), new(0.6f, 3.4f), 150f, springy: true),
                ],
            },
        ];
    }

    /// <summary>Messages by level score: 2 for a gift that touched something on the way in, 3 for a clean swish.</summary>
    public static readonly string[] SuccessMessages = ["MSG_NICE", "MSG_NICE", "MSG_GREAT", "MSG_PERFECT"];

    /// <summary>Called with each entry of a basket's zones (the level's points); the scene sets it.</summary>
    public static Action<Collider2D?>? OnBasketZoneEntered { get; set; }

    private static MapPart Part(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2[] basket, float[]? pines = null)
    {
        var part = MapPartBuilder.Create(new MapPartDefinition
        {
            Name = name,
            GiftLayers = giftLayers,
            KillGift = killGift,
            PlayPositions = PlayPositions,
            BasketPositions = basket,
            CameraSize = CameraSize,
            CameraCentre = CameraCentre,
            Pines = pines ?? [],
        });
        part.bestSign = bestSign;
        part.bestSignPosition = BEST_SIGN_POSITION;
        PropBuilder.AddDecorations(part, DECORATION_POSITIONS, DECORATION_CHANCE);
        if ((part.basket ?? part.SceneObject.GetComponentInChildren<GiftBasket>(includeInactive: true)) is { } gifts)
        {
            gifts.successMessages = SuccessMessages;
            for (var i = 0; i < gifts.triggers.Count; i++)
            {
                gifts.triggers[i].OnEntered.AddListener(static collider => OnBasketZoneEntered?.Invoke(collider));
            }
        }

        return part;
    }

    private static MapPart Gems(MapPart part, LayerMask giftLayers)
    {
        PropBuilder.AddGems(part, giftLayers, gemCollected);
        return part;
    }

    private static MapPart Bridge(MapPart part)
    {
        PropBuilder.AddBridge(part, BRIDGE_POSITION);
        return part;
    }

    private static MapPart Blob(MapPart part, float x, Engine.Rendering.Color colour)
    {
        PropBuilder.AddBlob(part, new Vector2(x, 0f), colour);
        return part;
    }

    private static MapPart Windy(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2 basket, float strength)
    {
        var part = Part(name, giftLayers, killGift, [basket]);
        MapPartBuilder.AddWindZone(part, new Vector2(0f, 6f), new Vector2(5f, 5f), giftLayers, strength);
        return part;
    }

    private static MapPart Pulling(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2 basket)
    {
        var part = Part(name, giftLayers, killGift, [basket]);
        MapPartBuilder.AddSuctionZone(part, basket + new Vector2(0f, 1.4f), giftLayers);
        return part;
    }

    /// <summary>A part with a plank turning on a motorised hinge between the player and the basket.</summary>
    private static MapPart Turning(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2 basket, Vector2 hinge, float degreesPerSecond, bool springy = false)
    {
        var part = Part(name, giftLayers, killGift, [basket]);

        // The bar stands still while its part is not played, and starts level each time the part is laid.
        var props = PropBuilder.Group(part);
        var bar = new SceneObject("Turning Bar");
        bar.Transform.LocalPosition = hinge;
        var body = bar.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var box = bar.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(BarLength, BarThickness);
        box.Bounciness = 0.3f;
        var joint = bar.AddComponent<HingeJoint2D>();
        joint.UseMotor = true;
        joint.Motor = new JointMotor2D(degreesPerSecond, springy ? 40f : 1000f);
        if (springy)
        {
            // A flap that a gift knocks aside and that swings back to level.
            bar.AddComponent<HingeJointSpring>();
        }

        ArtShapes.Add(bar, "Plank", Sprite.Capsule, new Vector2(BarLength, BarThickness * 1.4f), Palette.Bark, Vector2.Zero, 25, outline: 0.03f);
        ArtShapes.Add(bar, "Pin", Sprite.Circle, new Vector2(0.22f, 0.22f), Palette.Gold, Vector2.Zero, 26, outline: 0.02f);
        bar.Transform.SetParent(props.Transform, keepWorld: false);
        return part;
    }
}
