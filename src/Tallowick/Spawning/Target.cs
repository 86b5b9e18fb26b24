using System.Numerics;
using Engine.Scenes;

namespace Tallowick.Spawning;

/// <summary>
/// A place to aim at: a transform, whose position is read each time so it is followed as it moves, or a
/// fixed world position.
/// </summary>
public readonly struct Target
{
    private readonly Vector2 fixedPosition;

    private Target(Transform? transform, Vector2 fixedPosition, bool isSet)
    {
        Transform = transform;
        this.fixedPosition = fixedPosition;
        IsSet = isSet;
    }

    /// <summary>The followed transform, or null for a fixed position.</summary>
    public Transform? Transform { get; }

    /// <summary>False for the default value, which points nowhere yet.</summary>
    public bool IsSet { get; }

    public bool FollowsTransform => Transform is not null;

    /// <summary>The followed transform's current world position, or the fixed position.</summary>
    public Vector2 Position => Transform?.Position ?? fixedPosition;

    public static Target Follow(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Target(transform, Vector2.Zero, true);
    }

    public static Target At(Vector2 position) => new(null, position, true);

    public static implicit operator Target(Transform transform) => Follow(transform);

    public static implicit operator Target(Vector2 position) => At(position);

    public override string ToString() => Transform is { } transform ? transform.SceneObject.Name : fixedPosition.ToString();
}
