using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics2D;

/// <summary>
/// Puts its object (and the colliders on it and its children) into the physics simulation. Dynamic bodies
/// move by forces and contacts and write their pose back into the transform after each step; kinematic and
/// static bodies follow their transform when code moves it. Rotations are in degrees, angular velocities in
/// degrees per second.
/// </summary>
public sealed class Rigidbody2D : PhysicsComponent2D
{
    public const float DefaultMass = 1f;
    public const float DefaultAngularDrag = 0.05f;

    /// <summary>
    /// A body flagged for continuous collision gets Aether's time-of-impact solver only in steps where it
    /// would travel more than this fraction of its smallest size; slower steps cannot tunnel anyway.
    /// </summary>
    private const float ContinuousTravelFraction = 0.5f;

    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = DefaultMass;
    private bool useAutoMass;
    private float gravityScale = 1f;
    private float linearDrag;
    private float angularDrag = DefaultAngularDrag;
    private bool freezeRotation;
    private bool continuousCollision;
    private bool sleepingAllowed = true;
    private Vector2 initialVelocity;
    private float initialAngularVelocity;

    private Body? body;
    private List<Collider2D> attachedColliders = [];
    private int syncedVersion;
    private bool moveRequested;
    private Vector2 moveTarget;
    private bool rotateRequested;
    private float rotateTarget;
    private bool kinematicMoveActive;
    private AVector2 velocityBeforeMove;
    private float angularVelocityBeforeMove;
    private float continuousTravel;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            RequestReconcile();
        }
    }

    /// <summary>Kinematic (true) or dynamic (false); switching keeps the body's position and velocity.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, used unless <see cref="UseAutoMass"/> takes it from the colliders' density.</summary>
    public float Mass
    {
        get => useAutoMass && body is not null ? body.Mass : mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "A body's mass must be a positive number.");
            }

            mass = value;
            ApplyMass();
        }
    }

    public bool UseAutoMass
    {
        get => useAutoMass;
        set
        {
            useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (0 floats, negative rises).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (body is not null)
            {
                body.IgnoreGravity = gravityScale != 1f;
            }
        }
    }

    /// <summary>Damping of linear velocity, per second.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0f, value);
            if (body is not null)
            {
                body.LinearDamping = linearDrag;
            }
        }
    }

    /// <summary>Damping of angular velocity, per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            if (body is not null)
            {
                body.AngularDamping = angularDrag;
            }
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (body is not null)
            {
                body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>
    /// Sweeps the body between steps so it cannot pass through thin colliders when it moves fast. Costs
    /// (and allocates inside Aether) while the body is fast; meant for thrown objects, not for everything.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body is not null && !value)
            {
                body.IsBullet = false;
                body.IgnoreCCD = true;
            }
        }
    }

    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            if (body is not null)
            {
                body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => body is null ? initialVelocity : body.LinearVelocity.ToNumerics();
        set
        {
            initialVelocity = value;
            if (body is not null)
            {
                body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body is null ? initialAngularVelocity : body.AngularVelocity * AetherMath.RadiansToDegrees;
        set
        {
            initialAngularVelocity = value;
            if (body is not null)
            {
                body.AngularVelocity = value * AetherMath.DegreesToRadians;
            }
        }
    }

    /// <summary>World position of the body's origin (its object's position); setting it teleports.</summary>
    public Vector2 Position
    {
        get => body is null ? Transform.Position : body.Position.ToNumerics();
        set
        {
            Transform.Position = value;
            SyncBodyToTransform();
        }
    }

    /// <summary>World rotation in degrees; setting it teleports.</summary>
    public float Rotation
    {
        get => body is null ? Transform.Rotation : body.Rotation * AetherMath.RadiansToDegrees;
        set
        {
            Transform.Rotation = value;
            SyncBodyToTransform();
        }
    }

    public Vector2 WorldCenterOfMass => body is null ? Transform.Position : body.WorldCenter.ToNumerics();

    /// <summary>In the simulation: live, enabled, on an active object.</summary>
    public bool IsSimulated => body is { Enabled: true };

    public bool IsAwake => body is { Enabled: true, Awake: true };

    public bool IsSleeping => body is { Enabled: true, Awake: false };

    public int AttachedColliderCount => attachedColliders.Count;

    /// <summary>The union of the bounds of the colliders attached to this body.</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (attachedColliders.Count == 0)
            {
                return Bounds2D.FromCenter(Position, Vector2.Zero);
            }

            var bounds = attachedColliders[0].Bounds;
            for (var i = 1; i < attachedColliders.Count; i++)
            {
                bounds = bounds.Encapsulate(attachedColliders[i].Bounds);
            }

            return bounds;
        }
    }

    internal Body? Body => body;

    /// <summary>Marks bodies already pushed by a force area in this step, so a body with several colliders inside is pushed once.</summary>
    internal int ForceStamp { get; set; }

    public void GetAttachedColliders(List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(attachedColliders);
    }

    public void Sleep()
    {
        if (body is { Enabled: true })
        {
            body.Awake = false;
        }
    }

    public void WakeUp()
    {
        if (body is { Enabled: true })
        {
            body.Awake = true;
        }
    }

    /// <summary>Pushes the body at its centre of mass; forces last for the next step.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is not { Enabled: true } || force == Vector2.Zero)
        {
            return;
        }

        var value = force.ToAether();
        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(ref value);
        }
        else
        {
            body.ApplyForce(ref value);
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is not { Enabled: true } || force == Vector2.Zero)
        {
            return;
        }

        var value = force.ToAether();
        var point = position.ToAether();
        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(ref value, ref point);
        }
        else
        {
            body.ApplyForce(ref value, ref point);
        }
    }

    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    /// <summary>Turns the body (newton-metres, counter-clockwise positive).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is not { Enabled: true } || torque == 0f)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyAngularImpulse(torque);
        }
        else
        {
            body.ApplyTorque(torque);
        }
    }

    /// <summary>Velocity of the body at a world point, including its spin.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        body is null ? initialVelocity : body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics();

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step. A kinematic body travels there with
    /// the velocity that takes (pushing dynamic bodies on its way); other bodies are placed there.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        moveTarget = position;
        moveRequested = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> degrees during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float rotation)
    {
        rotateTarget = rotation;
        rotateRequested = true;
    }

    private protected override void ResetRuntimeState()
    {
        body = null;
        attachedColliders = [];
        moveRequested = false;
        rotateRequested = false;
        kinematicMoveActive = false;
        ForceStamp = 0;
    }

    internal override void Reconcile()
    {
        if (IsDestroyed)
        {
            DestroyBody();
            return;
        }

        var live = WantsSimulation;
        if (body is null)
        {
            if (!live)
            {
                return;
            }

            CreateBody();
        }

        var type = ToAether(bodyType);
        if (body!.BodyType != type)
        {
            body.BodyType = type;
            ApplyMass();
        }

        if (body.Enabled != live)
        {
            if (live)
            {
                // The transform may have moved while the body was out of the simulation.
                PlaceAtTransform();
            }

            body.Enabled = live;
            if (live)
            {
                // Colliders switched off while the body was out kept their shapes on it; they come off now.
                for (var i = attachedColliders.Count - 1; i >= 0; i--)
                {
                    if (!attachedColliders[i].WantsSimulation)
                    {
                        attachedColliders[i].SetAside();
                    }
                }
            }

            if (live && body.BodyType != AetherBodyType.Static)
            {
                // It may have gone out asleep; back in, it has to notice where it now is.
                body.Awake = true;
            }
        }

        Physics!.SetBodyActive(this, live);
    }

    /// <summary>The Aether body, made on demand for colliders that attach before this component is enabled.</summary>
    internal Body? EnsureBody()
    {
        if (body is null && !IsDestroyed)
        {
            Physics ??= PhysicsWorld2D.Of(World);
            CreateBody();
            body!.Enabled = WantsSimulation;
        }

        return body;
    }

    internal void AttachCollider(Collider2D collider)
    {
        if (!attachedColliders.Contains(collider))
        {
            attachedColliders.Add(collider);
        }
    }

    internal void DetachCollider(Collider2D collider) => attachedColliders.Remove(collider);

    /// <summary>Colliders were added to or removed from the body: its mass and size changed.</summary>
    internal void OnFixturesChanged() => ApplyMass();

    /// <summary>
    /// Before a step: follow the transform if code moved it, then apply moves, gravity scale and sweeping.
    /// Returns whether the body is swept this step.
    /// </summary>
    internal bool PrepareStep(float step, AVector2 gravity)
    {
        var b = body!;
        if (Transform.Version != syncedVersion)
        {
            PlaceAtTransform();
        }

        if (moveRequested || rotateRequested)
        {
            ApplyRequestedMove(b, step);
        }

        if (b.BodyType != AetherBodyType.Dynamic)
        {
            return false;
        }

        if (gravityScale != 1f && gravityScale != 0f && b.Awake)
        {
            // Aether has one gravity for all; other scales ignore it and get their own share as a force.
            var force = gravity * (gravityScale * b.Mass);
            b.ApplyForce(ref force);
        }

        if (continuousCollision)
        {
            var travel = b.LinearVelocity.Length() * step;
            var fast = travel > continuousTravel;
            b.IsBullet = fast;
            b.IgnoreCCD = !fast;
            return fast;
        }

        return false;
    }

    internal void SyncToTransformIfMoved()
    {
        if (body is not null && Transform.Version != syncedVersion)
        {
            PlaceAtTransform();
        }
    }

    /// <summary>After a step: end a kinematic move and write the body's pose into the transform.</summary>
    internal void FinishStep()
    {
        var b = body!;
        if (kinematicMoveActive)
        {
            kinematicMoveActive = false;
            b.LinearVelocity = velocityBeforeMove;
            b.AngularVelocity = angularVelocityBeforeMove;
        }

        if (b.BodyType == AetherBodyType.Static || !b.Awake)
        {
            return;
        }

        var transform = Transform;
        var before = transform.Version;
        var position = b.Position.ToNumerics();
        var rotation = b.Rotation * AetherMath.RadiansToDegrees;
        if (transform.Position != position)
        {
            transform.Position = position;
        }

        if (transform.Rotation != rotation)
        {
            transform.Rotation = rotation;
        }

        syncedVersion = transform.Version;
        var delta = syncedVersion - before;
        if (delta != 0)
        {
            for (var i = 0; i < attachedColliders.Count; i++)
            {
                attachedColliders[i].OnBodyWroteBack(delta);
            }
        }
    }

    private void CreateBody()
    {
        var transform = Transform;
        body = Physics!.Aether.CreateBody(transform.Position.ToAether(), transform.Rotation * AetherMath.DegreesToRadians, ToAether(bodyType));
        body.Tag = this;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = freezeRotation;
        body.SleepingAllowed = sleepingAllowed;
        body.IgnoreGravity = gravityScale != 1f;
        body.IsBullet = false;
        body.IgnoreCCD = true;
        body.LinearVelocity = initialVelocity.ToAether();
        body.AngularVelocity = initialAngularVelocity * AetherMath.DegreesToRadians;
        syncedVersion = transform.Version;
        ApplyMass();
        Physics.AdoptColliders(this);
    }

    private void DestroyBody()
    {
        if (body is null)
        {
            return;
        }

        var physics = Physics!;
        physics.OnBodyDestroying(this);
        var colliders = physics.BorrowColliderScratch();
        colliders.AddRange(attachedColliders);
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].DetachFromBody();
        }

        physics.Aether.Remove(body);
        body = null;

        // Colliders that outlive their body fall back to a parent's body or become static.
        for (var i = 0; i < colliders.Count; i++)
        {
            physics.RequestReconcile(colliders[i]);
        }

        colliders.Clear();
    }

    private void ApplyRequestedMove(Body b, float step)
    {
        if (b.BodyType == AetherBodyType.Kinematic)
        {
            kinematicMoveActive = true;
            velocityBeforeMove = b.LinearVelocity;
            angularVelocityBeforeMove = b.AngularVelocity;
            if (moveRequested)
            {
                b.LinearVelocity = (moveTarget.ToAether() - b.Position) * (1f / step);
            }

            if (rotateRequested)
            {
                b.AngularVelocity = (rotateTarget * AetherMath.DegreesToRadians - b.Rotation) / step;
            }
        }
        else
        {
            var position = moveRequested ? moveTarget.ToAether() : b.Position;
            var rotation = rotateRequested ? rotateTarget * AetherMath.DegreesToRadians : b.Rotation;
            b.SetTransform(ref position, rotation);
            b.Awake = true;
        }

        moveRequested = false;
        rotateRequested = false;
    }

    private void SyncBodyToTransform()
    {
        if (body is not null)
        {
            PlaceAtTransform();
        }
    }

    private void PlaceAtTransform()
    {
        var transform = Transform;
        var position = transform.Position.ToAether();
        body!.SetTransform(ref position, transform.Rotation * AetherMath.DegreesToRadians);
        if (body.BodyType == AetherBodyType.Dynamic && body.Enabled)
        {
            body.Awake = true;
        }

        syncedVersion = transform.Version;
    }

    private void ApplyMass()
    {
        var b = body;
        if (b is null || b.BodyType != AetherBodyType.Dynamic)
        {
            return;
        }

        b.ResetMassData();
        var autoMass = b.Mass;
        if (!useAutoMass)
        {
            // Aether reads inertia about the origin but sets it about the centre of mass.
            var centre = b.LocalCenter;
            var centreInertia = b.Inertia - autoMass * centre.LengthSquared();
            b.Mass = mass;
            if (autoMass > 0f && centreInertia > 0f && !freezeRotation)
            {
                b.Inertia = centreInertia * (mass / autoMass);
            }
        }

        continuousTravel = SmallestHalfSize(b) * ContinuousTravelFraction * 2f;
    }

    private static float SmallestHalfSize(Body b)
    {
        var smallest = float.MaxValue;
        var identity = ATransform.Identity;
        foreach (var fixture in b.FixtureList)
        {
            var shape = fixture.Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB aabb, ref identity, child);
                var extents = aabb.Extents;
                smallest = MathF.Min(smallest, MathF.Min(extents.X, extents.Y));
            }
        }

        return smallest == float.MaxValue ? 0f : smallest;
    }

    private static AetherBodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
