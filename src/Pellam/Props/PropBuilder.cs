using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// Builds the props the map's parts are dressed with: soft hopping blobs, a soft snow bridge, gems over the
/// basket positions, the best-level sign and decorations switched on and off at random.
/// </summary>
public static class PropBuilder
{
    public const string PROPS_NAME = "Props";

    /// <summary>A blob's ring and body (metres), and the bridge's grid.</summary>
    public const float BLOB_RADIUS = 0.34f;
    public const int BLOB_RING_POINTS = 8;
    public const int BRIDGE_COLUMNS = 8;
    public const int BRIDGE_ROWS = 3;
    public const float BRIDGE_SPACING = 0.32f;

    /// <summary>How high over a basket position its gem floats, and the gem's size.</summary>
    public static readonly Vector2 GEM_LIFT = new(0f, 2.1f);
    public const float GEM_SIZE = 0.36f;

    /// <summary>A physics group of a part, made once; props that move go in it so they rest while the part is not played.</summary>
    public static SceneObject Group(MapPart part)
    {
        if (part.Transform.Find(PROPS_NAME) is { } existing)
        {
            return existing.SceneObject;
        }

        var group = new SceneObject(PROPS_NAME);
        group.AddComponent<MapPhysicsObject>();
        group.Transform.SetParent(part.Transform, keepWorld: false);
        return group;
    }

    /// <summary>A soft blob standing at <paramref name="position"/> that hops about and looks at other blobs.</summary>
    public static SoftBody AddBlob(MapPart part, Vector2 position, Color colour)
    {
        var blob = new SceneObject("Blob") { Tag = BlobEyes.BLOB_TAG };
        blob.Transform.LocalPosition = position + new Vector2(0f, BLOB_RADIUS + 0.12f);
        blob.Transform.SetParent(Group(part).Transform, keepWorld: false);
        var body = blob.AddComponent<SoftBody>();
        body.style = SoftBodyStyle.Ring;
        body.radius = BLOB_RADIUS;
        body.ringPoints = BLOB_RING_POINTS;
        body.pointRadius = 0.09f;
        body.Lay();
        body.shape = ArtShapes.Add(blob, "Body", Sprite.Circle, new Vector2(BLOB_RADIUS * 2.2f, BLOB_RADIUS * 2.2f), colour, Vector2.Zero, 22, outline: 0.04f);

        var hop = blob.AddComponent<BlobBehaviour>();
        hop.m_SoftBody = body;
        hop.m_GroundLayer = LayerMask.FromLayer(GameStage.GROUND_LAYER);
        hop.m_MinBounceTime = 0.8f;
        hop.m_MaxBounceTime = 2.2f;
        hop.m_MinJumpForce = 7f;
        hop.m_MaxJumpForce = 11f;

        var face = new SceneObject("Face");
        face.Transform.SetParent(blob.Transform, keepWorld: false);
        face.AddComponent<SoftBodyCameraFollow>().m_FollowSprite = body;
        var eyes = face.AddComponent<BlobEyes>();
        var open = new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f };
        eyes.m_OpenSprite = open;
        eyes.m_ClosedSprite = Sprite.Capsule;
        eyes.m_SpriteRenderer = ArtShapes.Add(face, "Whites", open, new Vector2(0.36f, 0.16f), Color.White, new Vector2(0f, 0.06f), 23, outline: 0.02f);
        eyes.m_PupilLeft = ArtShapes.Add(face, "Pupil Left", Sprite.Circle, new Vector2(0.07f, 0.07f), Palette.Ink, new Vector2(-0.08f, 0.06f), 24).SceneObject;
        eyes.m_PupilRight = ArtShapes.Add(face, "Pupil Right", Sprite.Circle, new Vector2(0.07f, 0.07f), Palette.Ink, new Vector2(0.08f, 0.06f), 24).SceneObject;
        eyes.m_EyeRadius = 0.035f;
        return body;
    }

    /// <summary>A soft snow bridge between two posts, its top row at <paramref name="position"/>, hanging from its middle row.</summary>
    public static SoftBody AddBridge(MapPart part, Vector2 position)
    {
        var bridgeObject = new SceneObject("Snow Bridge");
        bridgeObject.Transform.LocalPosition = position;
        bridgeObject.Transform.SetParent(Group(part).Transform, keepWorld: false);
        var body = bridgeObject.AddComponent<SoftBody>();
        body.style = SoftBodyStyle.Grid;
        body.columns = BRIDGE_COLUMNS;
        body.rows = BRIDGE_ROWS;
        body.spacing = BRIDGE_SPACING;
        body.pointRadius = 0.1f;
        body.stiffness = 90f;
        body.Lay();
        var bridge = bridgeObject.AddComponent<SoftBodyBridge>();

        // The held row is kinematic as authored, so the part's physics group gives it back when the part is played.
        var held = (int)(bridge.fixedRowFraction * BRIDGE_ROWS);
        for (var c = 0; c < BRIDGE_COLUMNS; c++)
        {
            bridgeObject.Transform.GetChild(c + held * BRIDGE_COLUMNS).SceneObject.GetComponent<Rigidbody2D>()!.IsKinematic = true;
        }

        var ropeObject = new SceneObject("Rope");
        ropeObject.Transform.SetParent(bridgeObject.Transform, keepWorld: false);
        var rope = ropeObject.AddComponent<LineRenderer>();
        rope.StartWidth = rope.EndWidth = 0.05f;
        rope.Color = Palette.Bark;
        rope.SortingOrder = 21;
        body.rope = rope;
        body.planks = new SpriteRenderer[BRIDGE_COLUMNS];
        for (var c = 0; c < BRIDGE_COLUMNS; c++)
        {
            body.planks[c] = ArtShapes.Add(bridgeObject, "Plank", Sprite.Capsule, new Vector2(BRIDGE_SPACING * 0.95f, 0.16f), Palette.Cloud, new Vector2((c - (BRIDGE_COLUMNS - 1) * 0.5f) * BRIDGE_SPACING, 0f), 22, outline: 0.02f, outlineColor: Palette.MetalDark);
        }

        var half = (BRIDGE_COLUMNS - 1) * 0.5f * BRIDGE_SPACING + 0.12f;
        for (var side = -1; side <= 1; side += 2)
        {
            ArtShapes.Add(part.SceneObject, "Bridge Post", Sprite.Square, new Vector2(0.14f, position.Y + 0.25f), Palette.Bark, new Vector2(position.X + side * half, (position.Y + 0.25f) * 0.5f), 20, outline: 0.02f);
        }

        return body;
    }

    /// <summary>
    /// One gem over each basket position of the part, under a parent the part shows the chosen one of. They are
    /// left on here, so a copy of the part makes its gems with it rather than when one is first shown.
    /// </summary>
    public static void AddGems(MapPart part, LayerMask giftLayers, Action? collected)
    {
        var parent = new SceneObject("Gems");
        parent.Transform.SetParent(part.Transform, keepWorld: false);
        part.gemsParent = parent.Transform;
        for (var i = 0; i < part.basketPositions.Length; i++)
        {
            var gemObject = new SceneObject("Gem");
            gemObject.Transform.LocalPosition = part.basketPositions[i] + GEM_LIFT;
            gemObject.Transform.SetParent(parent.Transform, keepWorld: false);
            var circle = gemObject.AddComponent<CircleCollider2D>();
            circle.Radius = GEM_SIZE * 0.6f;
            circle.IsTrigger = true;
            var gem = gemObject.AddComponent<Gem>();
            gem.giftLayers = giftLayers;
            if (collected is not null)
            {
                gem.onCollected.AddListener(collected);
            }

            ArtShapes.Add(gemObject, "Stone", ArtShapes.Polygon(new Vector2(0f, 0.5f), new Vector2(-0.5f, 0.1f), new Vector2(0f, -0.5f), new Vector2(0.5f, 0.1f)), new Vector2(GEM_SIZE, GEM_SIZE * 1.2f), Palette.Gem, Vector2.Zero, 70, outline: 0.03f);
        }
    }

    /// <summary>The sign put up on the part that would equal the player's best level.</summary>
    /// <summary>The sign at the best level reached; <paramref name="textKey"/> is shown translated, in capitals, in whatever language is chosen.</summary>
    public static SceneObject BestSign(string textKey)
    {
        var sign = new SceneObject("Best Sign");
        ArtShapes.Add(sign, "Post", Sprite.Square, new Vector2(0.12f, 1.2f), Palette.Bark, new Vector2(0f, 0.6f), 18, outline: 0.02f);
        ArtShapes.Add(sign, "Board", new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f }, new Vector2(1.3f, 0.55f), Palette.Gold, new Vector2(0f, 1.2f), 19, outline: 0.03f);
        var label = new SceneObject("Label");
        label.Transform.LocalPosition = new Vector2(0f, 1.2f);
        var textRenderer = label.AddComponent<TextRenderer>();
        textRenderer.Text = textKey;
        textRenderer.FontSize = 0.32f;
        textRenderer.Bold = true;
        textRenderer.Color = Palette.UiAccentText;
        textRenderer.SortingOrder = 20;
        var localized = label.AddComponent<Tallowick.Localization.LocalizedText>();
        localized.worldText = textRenderer;
        localized.forceUpperCase = true;
        label.Transform.SetParent(sign.Transform, keepWorld: false);
        return sign;
    }

    /// <summary>Decorations on the ground at the given x positions, each shown or not at random whenever the part is laid.</summary>
    public static ObjectRandomizer AddDecorations(MapPart part, ReadOnlySpan<float> positions, int enableChance)
    {
        var holder = new SceneObject("Decorations");
        holder.Transform.SetParent(part.Transform, keepWorld: false);
        var randomizer = holder.AddComponent<ObjectRandomizer>();
        randomizer.generateSeedWhenEnabled = true;
        randomizer.randomizers = new Randomizer[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var decoration = new SceneObject("Decoration");
            decoration.Transform.LocalPosition = new Vector2(positions[i], 0f);
            decoration.Transform.SetParent(holder.Transform, keepWorld: false);
            if (i % 2 == 0)
            {
                Snowman(decoration);
            }
            else
            {
                GiftPile(decoration);
            }

            randomizer.randomizers[i] = new Randomizer { obj = decoration, enableChance = enableChance };
        }

        return randomizer;
    }

    private static void Snowman(SceneObject root)
    {
        ArtShapes.Add(root, "Base", Sprite.Circle, new Vector2(0.6f, 0.56f), Palette.Cloud, new Vector2(0f, 0.26f), -8, outline: 0.02f, outlineColor: Palette.MetalDark);
        ArtShapes.Add(root, "Head", Sprite.Circle, new Vector2(0.4f, 0.4f), Palette.Cloud, new Vector2(0f, 0.7f), -7, outline: 0.02f, outlineColor: Palette.MetalDark);
        ArtShapes.Add(root, "Nose", Sprite.Capsule, new Vector2(0.14f, 0.05f), Palette.Carrot, new Vector2(0.08f, 0.7f), -6);
        ArtShapes.Add(root, "Hat", Sprite.Square, new Vector2(0.26f, 0.2f), Palette.Ink, new Vector2(0f, 0.95f), -6);
    }

    private static void GiftPile(SceneObject root)
    {
        ArtShapes.Add(root, "Big", Sprite.Square, new Vector2(0.42f, 0.36f), Palette.Coat, new Vector2(-0.12f, 0.18f), -8, outline: 0.02f);
        ArtShapes.Add(root, "Small", Sprite.Square, new Vector2(0.28f, 0.26f), Palette.PineDark, new Vector2(0.2f, 0.13f), -7, outline: 0.02f);
        ArtShapes.Add(root, "Ribbon", Sprite.Square, new Vector2(0.06f, 0.36f), Palette.Gold, new Vector2(-0.12f, 0.18f), -7);
    }
}
