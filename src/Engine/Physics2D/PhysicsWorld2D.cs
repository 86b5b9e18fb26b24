using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// The 2D physics of a game world, over Aether.Physics2D. Each fixed step it moves bodies that code moved,
/// applies gravity scales, force areas and kinematic moves, steps Aether, and writes dynamic bodies back
/// into their transforms; contact and trigger events found during the step are delivered afterwards.
/// Changes asked for while the step's events are delivered are applied once delivery is over.
/// </summary>
public sealed partial class PhysicsWorld2D : IPhysicsSimulation
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    public const int DefaultVelocityIterations = 8;
    public const int DefaultPositionIterations = 3;

    // Room made before play, so a new record of bodies or contacts at once grows nothing in a step.
    private const int ReadyBodies = 512;
    private const int ReadyContacts = 256;
    private const int ReadyJoints = 64;

    private readonly World aether;
    private readonly List<Rigidbody2D> activeBodies = [];
    private readonly List<Collider2D> activeColliders = [];
    private readonly List<HingeJoint2D> activeJoints = [];
    private readonly List<ForceArea2D> activeAreas = [];
    private readonly List<PhysicsComponent2D> pending = [];
    private readonly List<nkast.Aether.Physics2D.Collision.Shapes.Shape> shapeScratch = [];
    private readonly List<Collider2D> colliderScratch = [];
    private Vector2 gravity = DefaultGravity;
    private bool deferring;

    /// <summary>Some body is swept this step; Aether's sweep reports contacts to the solver callback again.</summary>
    private bool sweepingThisStep;

    private PhysicsWorld2D(GameWorld world)
    {
        GameWorld = world;
        aether = new World(gravity.ToAether());
        aether.Island.Reset(ReadyBodies, ReadyContacts, ReadyJoints, aether.ContactManager);
        WarmUp();
        GroundBody = aether.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        GroundBody.IgnoreCCD = true;
        aether.ContactManager.BeginContact = OnBeginContact;
        aether.ContactManager.EndContact = OnEndContact;
        aether.ContactManager.PostSolve = OnPostSolve;
        aether.ContactManager.PreSolve = OnPreSolve;
        queryCallback = OnQueryFixture;
        rayCallback = OnRayFixture;
    }

    public GameWorld GameWorld { get; }

    public PhysicsLayers Layers { get; } = new();

    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            aether.Gravity = value.ToAether();
        }
    }

    public int VelocityIterations { get; set; } = DefaultVelocityIterations;

    public int PositionIterations { get; set; } = DefaultPositionIterations;

    /// <summary>Bodies in the simulation now.</summary>
    public int BodyCount => activeBodies.Count;

    /// <summary>Colliders in the simulation now.</summary>
    public int ColliderCount => activeColliders.Count;

    /// <summary>Steps run since the world was attached.</summary>
    public long StepCount { get; private set; }

    /// <summary>True during the step and while its events are delivered; changes asked for then wait.</summary>
    public bool IsDeferringChanges => deferring;

    internal World Aether => aether;

    /// <summary>A fixed static body for hinges pinned to the world.</summary>
    internal Body GroundBody { get; }

    /// <summary>Gives <paramref name="world"/> a physics world (or returns the one it has).</summary>
    public static PhysicsWorld2D Attach(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        switch (world.Physics)
        {
            case PhysicsWorld2D existing:
                return existing;
            case null:
                var physics = new PhysicsWorld2D(world);
                world.Physics = physics;
                return physics;
            default:
                throw new InvalidOperationException($"The world already runs another physics simulation ({world.Physics.GetType().Name}).");
        }
    }

    /// <summary>The world's 2D physics, attached on first use.</summary>
    public static PhysicsWorld2D Of(GameWorld world) => world.Physics as PhysicsWorld2D ?? Attach(world);

    /// <summary>
    /// One fixed step: follow transforms moved by code, apply gravity scales, force areas and moves, step
    /// Aether, then write moving bodies back into their transforms. Events wait for <see cref="DeliverEvents"/>.
    /// </summary>
    public void Step(float step)
    {
        if (!(step > 0) || float.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "A physics step must be a positive number of seconds.");
        }

        ApplyPending();
        deferring = true;
        try
        {
            PrepareStep(step);
            BeginStepEvents();
            var iterations = new SolverIterations
            {
                VelocityIterations = VelocityIterations,
                PositionIterations = PositionIterations,
                TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
                TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
                AutoClearForces = true,
            };
            aether.Step(step, ref iterations);
            CompleteStepEvents();
            for (var i = 0; i < activeBodies.Count; i++)
            {
                activeBodies[i].FinishStep();
            }

            StepCount++;
        }
        finally
        {
            deferring = false;
        }
    }

    /// <summary>Delivers the contact and trigger events of the last step, then applies the changes they asked for.</summary>
    public void DeliverEvents()
    {
        deferring = true;
        try
        {
            DeliverBufferedEvents();
        }
        finally
        {
            deferring = false;
        }

        ApplyPending();
    }

    /// <summary>Moves bodies and static colliders to their transforms now, e.g. before a query in the same frame.</summary>
    public void SyncTransforms()
    {
        var matrixVersion = Layers.MatrixVersion;
        for (var i = 0; i < activeColliders.Count; i++)
        {
            activeColliders[i].PrepareStep(matrixVersion);
        }

        for (var i = 0; i < activeBodies.Count; i++)
        {
            activeBodies[i].SyncToTransformIfMoved();
        }
    }

    internal void RequestReconcile(PhysicsComponent2D component)
    {
        if (deferring)
        {
            if (!component.ReconcileQueued)
            {
                component.ReconcileQueued = true;
                pending.Add(component);
            }

            return;
        }

        component.Reconcile();
    }

    internal void SetBodyActive(Rigidbody2D body, bool active) => SetMember(activeBodies, body, active);

    internal void SetColliderActive(Collider2D collider, bool active) => SetMember(activeColliders, collider, active);

    internal void SetJointActive(HingeJoint2D joint, bool active) => SetMember(activeJoints, joint, active);

    internal void SetAreaActive(ForceArea2D area, bool active) => SetMember(activeAreas, area, active);

    /// <summary>A new body takes over the colliders below it that had no nearer body.</summary>
    internal void AdoptColliders(Rigidbody2D body)
    {
        var colliders = BorrowColliderScratch();
        body.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Created && collider.AttachedRigidbody != body && collider.SceneObject.GetComponentInParent<Rigidbody2D>() == body)
            {
                RequestReconcile(collider);
            }
        }

        colliders.Clear();
    }

    /// <summary>Hinges let go of a body before it leaves the world, so Aether does not drop their joints unseen.</summary>
    internal void OnBodyDestroying(Rigidbody2D body)
    {
        SetBodyActive(body, false);
        for (var i = 0; i < activeJoints.Count; i++)
        {
            if (activeJoints[i].Involves(body))
            {
                activeJoints[i].Release();
            }
        }
    }

    internal List<nkast.Aether.Physics2D.Collision.Shapes.Shape> BorrowShapeScratch()
    {
        shapeScratch.Clear();
        return shapeScratch;
    }

    /// <summary>A reusable list; callers clear it when done. Not re-entrant: take a copy before calling out.</summary>
    internal List<Collider2D> BorrowColliderScratch()
    {
        if (colliderScratch.Count > 0)
        {
            // Already lent out further up the stack: hand out a fresh one rather than share it.
            return [];
        }

        return colliderScratch;
    }

    private void PrepareStep(float step)
    {
        var matrixVersion = Layers.MatrixVersion;
        for (var i = 0; i < activeColliders.Count; i++)
        {
            activeColliders[i].PrepareStep(matrixVersion);
        }

        for (var i = 0; i < activeJoints.Count; i++)
        {
            activeJoints[i].RetryConnect();
        }

        var aetherGravity = gravity.ToAether();
        sweepingThisStep = false;
        for (var i = 0; i < activeBodies.Count; i++)
        {
            sweepingThisStep |= activeBodies[i].PrepareStep(step, aetherGravity);
        }

        for (var i = 0; i < activeAreas.Count; i++)
        {
            activeAreas[i].Apply();
        }
    }

    private void ApplyPending()
    {
        // Reconciling may ask for more (a body adopting colliders); those run in the same pass.
        for (var i = 0; i < pending.Count; i++)
        {
            var component = pending[i];
            component.ReconcileQueued = false;
            component.Reconcile();
        }

        pending.Clear();
    }

    /// <summary>
    /// Aether makes a contact, and the solver its working state for one, the first time that many touch at
    /// once, and keeps them after. Before play, far from anything and before any callback is set, a row of
    /// small shapes resting on one long bar is stepped once and taken away again, leaving room for that many.
    /// </summary>
    private void WarmUp()
    {
        const float spacing = 0.5f;
        const float radius = 0.1f;
        const float warmUpStep = 1f / 60f;
        var far = new AVector2(-1e6f, -1e6f);
        var bar = aether.CreateBody(far, 0f, BodyType.Static);
        bar.CreateRectangle(ReadyContacts * spacing, spacing, 0f, new AVector2(ReadyContacts * spacing * 0.5f, 0f));
        var row = aether.CreateBody(far, 0f, BodyType.Dynamic);
        for (var i = 0; i < ReadyContacts; i++)
        {
            row.CreateCircle(radius, 1f, new AVector2(i * spacing, 0f));
        }

        aether.Step(warmUpStep);
        aether.Remove(row);
        aether.Remove(bar);
    }

    private static void SetMember<T>(List<T> list, T item, bool member) where T : class
    {
        var index = list.IndexOf(item);
        if (member && index < 0)
        {
            list.Add(item);
        }
        else if (!member && index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}
