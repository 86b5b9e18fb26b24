using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// Measures how fast an object goes: its physics body's speed when it has one, else how far its transform
/// moved over the last frame's game time.
/// </summary>
internal struct SpeedProbe
{
    private SceneObject? measured;
    private Rigidbody2D? body;
    private Vector2 lastPosition;
    private bool hasLast;

    public float Measure(SceneObject? target, float deltaTime)
    {
        if (target is null || target.IsDestroyed)
        {
            measured = null;
            body = null;
            hasLast = false;
            return 0f;
        }

        if (!ReferenceEquals(target, measured))
        {
            measured = target;
            body = target.GetComponent<Rigidbody2D>() ?? target.GetComponentInChildren<Rigidbody2D>(includeInactive: true);
            hasLast = false;
        }

        if (body is { IsDestroyed: false })
        {
            return body.Velocity.Length();
        }

        var position = target.Transform.Position;
        var speed = hasLast && deltaTime > 0 ? Vector2.Distance(position, lastPosition) / deltaTime : 0f;
        lastPosition = position;
        hasLast = true;
        return speed;
    }
}
