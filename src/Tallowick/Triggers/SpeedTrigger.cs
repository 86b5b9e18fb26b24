using Engine.Core;
using Engine.Physics2D;

namespace Tallowick.Triggers;

/// <summary>
/// Reports entries faster than <see cref="minTriggerSpeed"/>. A zone riding on a body measures that body;
/// otherwise each entry measures the body of the collider that entered.
/// </summary>
public class SpeedTrigger : Trigger
{
    public const float DefaultMinTriggerSpeed = 10f;

    /// <summary>The min speed for the trigger to be set off.</summary>
    public float minTriggerSpeed = DefaultMinTriggerSpeed;

    /// <summary>Methods to invoke with the score of the speed.</summary>
    public CallbackList<float> OnSpeedCaught = new();

    /// <summary>The body the zone rides on (its own object's or the nearest parent's), cached when created.</summary>
    public Rigidbody2D? rbody;

    protected override void OnCreate()
    {
        base.OnCreate();
        rbody = SceneObject.GetComponentInParent<Rigidbody2D>();
    }

    public override bool OnEnter(Collider2D collider)
    {
        if (!base.OnEnter(collider))
        {
            return false;
        }

        // Never keep the entering body: the next entry is another object and must be measured itself.
        var body = rbody ?? collider.AttachedRigidbody;
        if (body is null)
        {
            return true;
        }

        var speed = body.Velocity.Length();
        if (speed > minTriggerSpeed)
        {
            OnSpeedCaught.Invoke(speed);
        }

        return true;
    }
}
