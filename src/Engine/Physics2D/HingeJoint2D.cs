using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.Physics2D;

/// <summary>
/// Pins the body on its object to a connected body, or to a fixed point of the world, so that it can only
/// turn about the anchor. Angles are the body's rotation relative to the connected body since they were
/// joined, in degrees; a positive motor speed turns the body counter-clockwise. Needs a
/// <see cref="Rigidbody2D"/> on the same object; disabling the component releases the hinge.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool useLimits;
    private JointAngleLimits2D limits;
    private bool useMotor;
    private JointMotor2D motor = new(0f, JointMotor2D.DefaultMaxMotorTorque);
    private bool enableCollision;

    private RevoluteJoint? joint;

    /// <summary>The last joint let go of, joined again when the hinge comes back between the same bodies.</summary>
    private RevoluteJoint? spare;
    private Rigidbody2D? jointBody;
    private Rigidbody2D? jointConnectedBody;
    private bool hasReferenceAngle;
    private float referenceAngle;
    private bool reportedMissingBody;
    private bool needsReconnect;

    /// <summary>The body to hinge to; null hinges to the world at <see cref="ConnectedAnchor"/>.</summary>
    public override Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody != value)
            {
                connectedBody = value;
                hasReferenceAngle = false;
                Rebuild();
            }
        }
    }

    /// <summary>The hinge point in this object's own space.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Rebuild();
        }
    }

    /// <summary>
    /// The hinge point in the connected body's own space, or in world space when hinged to the world.
    /// Filled in from <see cref="Anchor"/> when the hinge connects while <see cref="AutoConfigureConnectedAnchor"/> is set.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Rebuild();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set => autoConfigureConnectedAnchor = value;
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplySettings();
        }
    }

    public JointAngleLimits2D Limits
    {
        get => limits;
        set
        {
            limits = value.Min <= value.Max ? value : new JointAngleLimits2D(value.Max, value.Min);
            ApplySettings();
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            ApplySettings();
        }
    }

    public JointMotor2D Motor
    {
        get => motor;
        set
        {
            motor = value;
            ApplySettings();
        }
    }

    /// <summary>Degrees per second the motor drives toward.</summary>
    public float MotorSpeed
    {
        get => motor.MotorSpeed;
        set => Motor = motor with { MotorSpeed = value };
    }

    public float MaxMotorTorque
    {
        get => motor.MaxMotorTorque;
        set => Motor = motor with { MaxMotorTorque = value };
    }

    public override bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (joint is not null)
            {
                joint.CollideConnected = value;
            }
        }
    }

    /// <summary>The body's rotation relative to the connected body since they were joined, in degrees.</summary>
    public float JointAngle => joint is null ? 0f : joint.JointAngle * AetherMath.RadiansToDegrees;

    /// <summary>How fast <see cref="JointAngle"/> changes, in degrees per second.</summary>
    public float JointSpeed => joint is null ? 0f : joint.JointSpeed * AetherMath.RadiansToDegrees;

    public override bool IsConnected => joint is not null;

    private protected override void ResetRuntimeState()
    {
        joint = null;
        spare = null;
        jointBody = null;
        jointConnectedBody = null;
        reportedMissingBody = false;
        needsReconnect = false;
    }

    internal override void Reconcile()
    {
        var physics = Physics!;
        if (!WantsSimulation)
        {
            Release();
            physics.SetJointActive(this, false);
            return;
        }

        physics.SetJointActive(this, true);
        var own = SceneObject.GetComponent<Rigidbody2D>();
        var other = connectedBody is { IsDestroyed: false } ? connectedBody : null;
        if (joint is not null && (needsReconnect || own != jointBody || other != jointConnectedBody))
        {
            Release();
        }

        needsReconnect = false;
        if (joint is null)
        {
            Connect(own, other);
        }
    }

    /// <summary>Called each step while enabled but not connected: the bodies may have come since.</summary>
    internal void RetryConnect()
    {
        if (joint is null && WantsSimulation)
        {
            Reconcile();
        }
    }

    internal bool Involves(Rigidbody2D body) => joint is not null && (jointBody == body || jointConnectedBody == body);

    /// <summary>Lets go of the bodies; done before one of them leaves the world, so Aether does not drop the joint unseen.</summary>
    internal void Release()
    {
        if (joint is null)
        {
            return;
        }

        if (joint.World is not null)
        {
            Physics!.Aether.Remove(joint);
        }

        spare = joint;
        joint = null;
        jointBody = null;
        jointConnectedBody = null;
    }

    private void Connect(Rigidbody2D? own, Rigidbody2D? other)
    {
        if (own is null)
        {
            if (!reportedMissingBody)
            {
                reportedMissingBody = true;
                Log.Error($"{this}: a hinge needs a Rigidbody2D on its own object.");
            }

            return;
        }

        if (connectedBody is not null && other is null)
        {
            // The connected body is gone; the hinge holds nothing until it is given another.
            return;
        }

        var ownBody = own.EnsureBody();
        var otherBody = other is null ? Physics!.GroundBody : other.EnsureBody();
        if (ownBody is null || otherBody is null || ownBody == otherBody)
        {
            return;
        }

        // Work from the transforms: code may have moved them since the bodies last followed.
        var worldAnchor = Transform.TransformPoint(anchor);
        if (autoConfigureConnectedAnchor)
        {
            connectedAnchor = other is null ? worldAnchor : other.Transform.InverseTransformPoint(worldAnchor);
        }

        var connectedWorldAnchor = other is null ? connectedAnchor : other.Transform.TransformPoint(connectedAnchor);
        var localA = BodyLocalPoint(other, connectedWorldAnchor);
        var localB = BodyLocalPoint(own, worldAnchor);
        joint = Rejoin(otherBody, ownBody, localA, localB)
            ?? new RevoluteJoint(otherBody, ownBody, localA.ToAether(), localB.ToAether(), useWorldCoordinates: false);
        if (!hasReferenceAngle)
        {
            // Keep the rest angle of the first connection so limits mean the same after re-enabling.
            referenceAngle = (own.Transform.Rotation - (other?.Transform.Rotation ?? 0f)) * AetherMath.DegreesToRadians;
            hasReferenceAngle = true;
        }

        joint.ReferenceAngle = referenceAngle;

        jointBody = own;
        jointConnectedBody = other;
        Physics!.Aether.Add(joint);
        ApplySettings();
    }

    /// <summary>
    /// The joint let go of last, when it was between these same bodies, made as a new one would be: a pooled
    /// object switched on again joins its hinge without allocating, and moves as it would with a new joint.
    /// </summary>
    private RevoluteJoint? Rejoin(Body bodyA, Body bodyB, Vector2 localA, Vector2 localB)
    {
        var reused = spare;
        spare = null;
        if (reused is null || reused.World is not null || reused.BodyA != bodyA || reused.BodyB != bodyB)
        {
            return null;
        }

        reused.LocalAnchorA = localA.ToAether();
        reused.LocalAnchorB = localB.ToAether();
        reused.MotorImpulse = 0f;
        SolverImpulse(reused) = default;
        SolverLimitState(reused) = LimitState.Inactive;
        return reused;
    }

    // What the solver carried over from the last step it ran in: a new joint starts with none of it.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector3 SolverImpulse(RevoluteJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_limitState")]
    private static extern ref LimitState SolverLimitState(RevoluteJoint joint);

    /// <summary>A world point in a body's unscaled own space (the world's for the ground).</summary>
    private static Vector2 BodyLocalPoint(Rigidbody2D? body, Vector2 world)
    {
        if (body is null)
        {
            return world;
        }

        var transform = body.Transform;
        return AetherMath.Rotate(world - transform.Position, -transform.Rotation * AetherMath.DegreesToRadians);
    }

    private void Rebuild()
    {
        needsReconnect = true;
        RequestReconcile();
    }

    private void ApplySettings()
    {
        var j = joint;
        if (j is null)
        {
            return;
        }

        j.CollideConnected = enableCollision;
        j.LimitEnabled = useLimits;
        j.SetLimits(limits.Min * AetherMath.DegreesToRadians, limits.Max * AetherMath.DegreesToRadians);
        j.MotorEnabled = useMotor;
        j.MotorSpeed = motor.MotorSpeed * AetherMath.DegreesToRadians;
        j.MaxMotorTorque = Math.Max(0f, motor.MaxMotorTorque);
        WakeBodies(j);
    }

    private static void WakeBodies(Joint j)
    {
        if (j.BodyA is { Enabled: true } a && a.BodyType != BodyType.Static)
        {
            a.Awake = true;
        }

        if (j.BodyB is { Enabled: true } b && b.BodyType != BodyType.Static)
        {
            b.Awake = true;
        }
    }
}
