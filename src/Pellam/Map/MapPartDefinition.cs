using System.Numerics;
using Engine.Physics2D;

/// <summary>
/// What <see cref="MapPartBuilder"/> makes a part template from, with defaults for a part of the portrait
/// view: ground at y = 0 across the part, the player on the left and the basket on the right.
/// Positions are in the part's space.
/// </summary>
public sealed class MapPartDefinition
{
    public const float DefaultWidth = 10f;
    public const float DefaultCameraSize = 8f;

    public string Name { get; init; } = "Map Part";

    /// <summary>The layers of the gifts: what the basket's zones count and the kill zone removes.</summary>
    public LayerMask GiftLayers { get; init; } = LayerMask.Everything;

    /// <summary>The physics layer of the ground: what a gift's ground clock starts on (the rim and walls are not ground).</summary>
    public int GroundLayer { get; init; } = GameStage.GroundLayer;

    /// <summary>Width of the part's ground; the next part is attached this far to the right.</summary>
    public float Width { get; init; } = DefaultWidth;

    public Vector2[] PlayPositions { get; init; } = [new(-3f, 0f)];

    /// <summary>Where the basket may stand (the basket's movable part, relative to the part's origin).</summary>
    public Vector2[] BasketPositions { get; init; } = [new(2.5f, 2f)];

    /// <summary>Half the height the part's camera rig frames.</summary>
    public float CameraSize { get; init; } = DefaultCameraSize;

    /// <summary>The centre of the rig's view.</summary>
    public Vector2 CameraCentre { get; init; } = new(0f, 5f);

    /// <summary>How far below the ground the kill zone lies (it catches gifts that leave the world).</summary>
    public float KillZoneDepth { get; init; } = 2f;

    /// <summary>What the kill zone calls with the collider that entered it (the level flow's gift kill), if anything.</summary>
    public Action<Collider2D?>? KillGift { get; init; }

    /// <summary>When set, the part overrides the thrower's speed with this while it is played.</summary>
    public float? ThrowPower { get; init; }

    /// <summary>When set, the part overrides the aim display's point count with this while it is played.</summary>
    public int? ThrowDisplayPositionCount { get; init; }

    /// <summary>Pine trees at these x positions on the ground.</summary>
    public float[] Pines { get; init; } = [];
}
