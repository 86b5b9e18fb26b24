using Engine.Physics2D;
using Engine.Scenes;

/// <summary>Drives a hinge back toward its rest angle with its motor, more gently as it gets close.</summary>
public sealed class HingeJointSpring : Component, IPhysicsStepUpdate
{
    public float damping = 0.5f;
    public float dampAngle = 10f;
    public HingeJoint2D? hinge;
    public JointMotor2D motor;
    public float defaultMotorTorque;

    protected override void OnCreate()
    {
        hinge ??= GetComponent<HingeJoint2D>();
        if (hinge is not null)
        {
            motor = hinge.Motor;
            defaultMotorTorque = MathF.Abs(motor.MotorSpeed);
        }
    }

    public void OnPhysicsStep()
    {
        if (hinge is null)
        {
            return;
        }

        hinge.Motor = motor with { MotorSpeed = SpeedFor(hinge.JointAngle) };
    }

    /// <summary>The motor speed for a joint angle: toward 0, at full speed far away, scaled by damping near it.</summary>
    public float SpeedFor(float angle)
    {
        var sign = angle >= 0 ? 1f : -1f;
        var ratio = dampAngle <= 0 ? 1f : MathF.Min(MathF.Abs(angle) / dampAngle, 1f);
        var factor = 1f + (ratio - 1f) * damping;
        return -(factor * sign * defaultMotorTorque);
    }
}
