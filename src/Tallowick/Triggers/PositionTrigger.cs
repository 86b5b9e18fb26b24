using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Tallowick.Triggers;

/// <summary>
/// Tells from which side an object entered: its position relative to the zone, along the zone's own axes,
/// must lie on the side that <see cref="direction"/> points to on every axis the direction uses.
/// </summary>
public class PositionTrigger : Trigger
{
    /// <summary>Direction components closer to zero than this leave their axis unchecked.</summary>
    public const float IgnoredAxisThreshold = 0.01f;

    /// <summary>The direction that the player will need to pass through the trigger (in the zone's own axes).</summary>
    public Vector2 direction = new(1f, 0f);

    public CallbackList onEnterDirectionCorrect = new();

    public CallbackList onEnterDirectionIncorrect = new();

    public override bool OnEnter(Collider2D collider)
    {
        if (!base.OnEnter(collider))
        {
            return false;
        }

        if (IsOnDirectionSide(collider.Transform.Position))
        {
            onEnterDirectionCorrect.Invoke();
        }
        else
        {
            onEnterDirectionIncorrect.Invoke();
        }

        return true;
    }

    /// <summary>Whether a world point lies on the side of the zone that <see cref="direction"/> names.</summary>
    public bool IsOnDirectionSide(Vector2 worldPosition)
    {
        // As a direction: turned into the zone's axes, neither moved nor scaled.
        var radians = -Transform.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var world = worldPosition - Transform.Position;
        var local = new Vector2(world.X * cos - world.Y * sin, world.X * sin + world.Y * cos);
        return AxisAgrees(direction.X, local.X) && AxisAgrees(direction.Y, local.Y);
    }

    private static bool AxisAgrees(float wanted, float relative)
    {
        if (wanted > -IgnoredAxisThreshold && wanted < IgnoredAxisThreshold)
        {
            return true;
        }

        return wanted > 0 ? relative > 0 : relative < 0;
    }
}
