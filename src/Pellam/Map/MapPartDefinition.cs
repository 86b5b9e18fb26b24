using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// What <see cref="MapPartBuilder"/> makes a part template from, with defaults for a part of the portrait
/// view: ground at y = 0 across the part, the player on the left and the basket on the right, and no zones
/// or props. The map's content gives the part's own members (see <see cref="GameMap"/>); the scene adds
/// what the parts call back. Positions are in the part's space, in metres.
/// </summary>
public sealed record MapPartDefinition
{
    public const float DEFAULT_WIDTH = 10f;
    public const float DEFAULT_CAMERA_SIZE = 8f;

    public string Name { get; init; } = "Map Part";

    /// <summary>The layers of the gifts: what the basket's zones count and the kill zone removes.</summary>
    public LayerMask GiftLayers { get; init; } = LayerMask.Everything;

    /// <summary>The physics layer of the ground: what a gift's ground clock starts on (the rim and walls are not ground).</summary>
    public int GroundLayer { get; init; } = GameStage.GROUND_LAYER;

    /// <summary>Width of the part's ground; the next part is attached this far to the right.</summary>
    public float Width { get; init; } = DEFAULT_WIDTH;

    public Vector2[] PlayPositions { get; init; } = [new(-3f, 0f)];

    /// <summary>Where the basket may stand (the basket's movable part, relative to the part's origin).</summary>
    public Vector2[] BasketPositions { get; init; } = [new(2.5f, 2f)];

    /// <summary>Half the height the part's camera rig frames.</summary>
    public float CameraSize { get; init; } = DEFAULT_CAMERA_SIZE;

    /// <summary>The centre of the rig's view.</summary>
    public Vector2 CameraCentre { get; init; } = new(0f, 5f);

    /// <summary>How far below the ground the kill zone lies (it catches gifts that leave the world).</summary>
    public float KillZoneDepth { get; init; } = 2f;

    /// <summary>What the kill zone calls with the collider that entered it (the level flow's gift kill), if anything.</summary>
    public Action<Collider2D?>? KillGift { get; init; }

    /// <summary>What each entry of a basket's zones calls with the collider that entered (the level's points), if anything.</summary>
    public Action<Collider2D?>? BasketZoneEntered { get; init; }

    /// <summary>Messages by level score the basket shows (see <see cref="GiftBasket"/>); none keeps the basket's own.</summary>
    public string[]? SuccessMessages { get; init; }

    /// <summary>When set, the part overrides the thrower's speed with this while it is played.</summary>
    public float? ThrowPower { get; init; }

    /// <summary>When set, the part overrides the aim display's point count with this while it is played.</summary>
    public int? ThrowDisplayPositionCount { get; init; }

    /// <summary>Pine trees at these x positions on the ground.</summary>
    public float[] Pines { get; init; } = [];

    /// <summary>The best-level sign the part copies when it is the player's best (none: no sign), and where it stands.</summary>
    public SceneObject? BestSign { get; init; }

    public Vector2 BestSignPosition { get; init; }

    /// <summary>Decorations on the ground at these x positions, and the chance in percent that each is out when the part is laid.</summary>
    public float[] Decorations { get; init; } = [];

    public int DecorationChance { get; init; } = 50;

    /// <summary>A gem over each basket position, taken by a gift on its way; what a taken gem calls, if anything.</summary>
    public bool Gems { get; init; }

    public Action? GemCollected { get; init; }

    /// <summary>A soft snow bridge with its top row here, if any.</summary>
    public Vector2? Bridge { get; init; }

    public WindZoneDefinition[] WindZones { get; init; } = [];

    public SuctionZoneDefinition[] SuctionZones { get; init; } = [];

    public TurningBarDefinition[] TurningBars { get; init; } = [];

    /// <summary>Soft hopping blobs on the ground, made last (they look at the part's other blobs).</summary>
    public BlobDefinition[] Blobs { get; init; } = [];
}
