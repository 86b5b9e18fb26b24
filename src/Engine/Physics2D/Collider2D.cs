using System.Numerics;
using Engine.Logging;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics2D;

/// <summary>
/// A shape that takes part in contacts. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// a parent; without one it is static and follows its transform when code moves it. A trigger reports
/// overlaps instead of pushing back. Disabling the component takes the shape out of the simulation.
/// </summary>
public abstract class Collider2D : PhysicsComponent2D
{
    public const float DefaultDensity = 1f;

    private Vector2 offset;
    private bool isTrigger;
    private float friction = PhysicsMaterial2D.DefaultFriction;
    private float bounciness = PhysicsMaterial2D.DefaultBounciness;
    private float density = DefaultDensity;
    private PhysicsMaterial2D? sharedMaterial;

    private List<Fixture> fixtures = [];
    private Rigidbody2D? attachedRigidbody;
    private Body? hostBody;
    private Body? ownStaticBody;
    private bool built;
    private bool shapeDirty;
    private Engine.Scenes.Transform? builtParent;
    private Vector2 builtScale;
    private int builtRelativeVersion;
    private int builtLayer = -1;
    private int builtMatrixVersion = -1;
    private int syncedVersion;
    private int checkedVersion = int.MinValue;
    private ContactReceivers receivers = new();

    /// <summary>Shift of the shape from the object's origin, in the object's own space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset != value)
            {
                offset = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>
    /// A trigger reports overlaps through <see cref="ITriggerHandler2D"/> and does not push bodies. Aether's
    /// own sensors allocate on every overlap test, so triggers are ordinary shapes whose contacts the world
    /// switches off before they are solved.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The collider's own friction, used while it has no <see cref="SharedMaterial"/>; applies to new contacts.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            ApplySurface();
        }
    }

    /// <summary>The collider's own bounciness, used while it has no <see cref="SharedMaterial"/>; applies to new contacts.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Max(0f, value);
            ApplySurface();
        }
    }

    /// <summary>Mass per square metre, which gives the body its mass when it uses automatic mass.</summary>
    public float Density
    {
        get => density;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Density), value, "Density must be a finite number of at least 0.");
            }

            density = value;
            MarkShapeDirty();
        }
    }

    /// <summary>When set, its friction and bounciness replace the collider's own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ApplySurface();
        }
    }

    public float EffectiveFriction => sharedMaterial?.Friction ?? friction;

    public float EffectiveBounciness => sharedMaterial?.Bounciness ?? bounciness;

    /// <summary>The body this collider belongs to, or null when it is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedRigidbody;

    /// <summary>Whether the shape is in the simulation now.</summary>
    public bool IsSimulated => fixtures.Count > 0 && hostBody is { Enabled: true } && fixtures[0].Body == hostBody;

    /// <summary>World-space box around the shape as the simulation holds it (as of the last step or move).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (!IsSimulated || hostBody is null)
            {
                return Bounds2D.FromCenter(Transform.Position, Vector2.Zero);
            }

            hostBody.GetTransform(out ATransform transform);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < fixtures.Count; i++)
            {
                var shape = fixtures[i].Shape;
                for (var child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out AABB aabb, ref transform, child);
                    min = Vector2.Min(min, aabb.LowerBound.ToNumerics());
                    max = Vector2.Max(max, aabb.UpperBound.ToNumerics());
                }
            }

            return new Bounds2D(min, max);
        }
    }

    /// <summary>Marks colliders already reported by the running query, so multi-part shapes are listed once.</summary>
    internal int QueryStamp { get; set; }

    internal List<Fixture> Fixtures => fixtures;

    /// <summary>Made of several Aether parts, so it can touch another collider through several contacts.</summary>
    internal bool IsCompound { get; private set; }

    /// <summary>Unique within the world; orders the two sides of a touching pair.</summary>
    internal int PairId { get; private set; }

    /// <summary>The handlers that hear this collider's events, kept current on demand.</summary>
    internal ContactReceivers Receivers => receivers.Refresh(this);

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Body is { Enabled: true } && fixtures[i].TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Builds the shape again, e.g. after changing points in place or reparenting under another body.</summary>
    public void Refresh() => MarkShapeDirty();

    /// <summary>Whether the shape built under the scale <paramref name="built"/> is the same under <paramref name="scale"/>, so nothing needs building.</summary>
    private protected virtual bool SameShapeWhenScaled(Vector2 built, Vector2 scale) => false;

    /// <summary>The same size on both axes, and any axis that flips has no offset along it: the mirror image of a centred shape.</summary>
    private protected bool MirroredAboutOrigin(Vector2 built, Vector2 scale) =>
        MathF.Abs(built.X) == MathF.Abs(scale.X) && MathF.Abs(built.Y) == MathF.Abs(scale.Y)
        && (built.X == scale.X || offset.X == 0f) && (built.Y == scale.Y || offset.Y == 0f);

    /// <summary>Adds the collider's Aether shapes, in the body's space given by <paramref name="frame"/>.</summary>
    private protected abstract void BuildShapes(in ShapeFrame frame, List<Shape> shapes);

    private protected void MarkShapeDirty()
    {
        shapeDirty = true;
        RequestReconcile();
    }

    private protected override void ResetRuntimeState()
    {
        fixtures = [];
        attachedRigidbody = null;
        hostBody = null;
        ownStaticBody = null;
        built = false;
        shapeDirty = false;
        builtParent = null;
        builtLayer = -1;
        builtMatrixVersion = -1;
        QueryStamp = 0;
        PairId = 0;
        IsCompound = false;
        checkedVersion = int.MinValue;
        receivers = new ContactReceivers();
    }

    internal override void Reconcile()
    {
        var physics = Physics!;
        if (!WantsSimulation)
        {
            if (IsDestroyed || !built)
            {
                RemoveFixtures();
                DestroyOwnStaticBody();
            }
            else
            {
                SetAside();
            }

            physics.SetColliderActive(this, false);
            return;
        }

        var rigidbody = SceneObject.GetComponentInParent<Rigidbody2D>();
        var host = rigidbody is not null ? rigidbody.EnsureBody()! : EnsureOwnStaticBody();
        if (!built || shapeDirty || host != hostBody || rigidbody != attachedRigidbody)
        {
            Rebuild(rigidbody, host);
        }
        else
        {
            BringBack();
        }

        if (rigidbody is not null)
        {
            DestroyOwnStaticBody();
        }

        physics.SetColliderActive(this, true);

        // Who hears this collider is worked out as it comes alive, not in the step of its first contact.
        receivers.Refresh(this);
    }

    /// <summary>
    /// Before a step: follow layer and collision-matrix changes, rebuild when the object's scale or its place
    /// under its body changed, and move a static shape along with its transform.
    /// </summary>
    internal void PrepareStep(int matrixVersion)
    {
        var sceneObject = SceneObject;
        var transform = Transform;
        var layerChanged = sceneObject.Layer != builtLayer || matrixVersion != builtMatrixVersion;
        if (!layerChanged && transform.Version == checkedVersion)
        {
            return;
        }

        if (layerChanged)
        {
            ApplyFilter();
        }

        var rigidbody = attachedRigidbody;
        var scale = transform.LossyScale;
        if (scale != builtScale && SameShapeWhenScaled(builtScale, scale))
        {
            // A mirrored symmetric shape (a zone flipped to face the other way) is the shape it was.
            builtScale = scale;
        }

        if (scale != builtScale
            || (rigidbody is not null && rigidbody.SceneObject != sceneObject
                && transform.Version - rigidbody.Transform.Version != builtRelativeVersion))
        {
            shapeDirty = true;
            Reconcile();
        }
        else if (transform.Parent != builtParent)
        {
            // A new parent may bring another body; the shape itself is built again only if it does.
            builtParent = transform.Parent;
            Reconcile();
        }

        if (ownStaticBody is not null && transform.Version != syncedVersion)
        {
            var position = transform.Position.ToAether();
            ownStaticBody.SetTransform(ref position, transform.Rotation * AetherMath.DegreesToRadians);
            syncedVersion = transform.Version;
        }

        checkedVersion = transform.Version;
    }

    /// <summary>
    /// The body wrote its pose into its transform, moving this collider's transform by <paramref name="versionDelta"/>
    /// versions; if nothing else changed since the last check, there is nothing new to check.
    /// </summary>
    internal void OnBodyWroteBack(int versionDelta)
    {
        var version = Transform.Version;
        if (checkedVersion == version - versionDelta)
        {
            checkedVersion = version;
        }
    }

    /// <summary>
    /// The collider is switched off but keeps what it built, so switching it on again (a pooled object coming
    /// back) rebuilds nothing: a static shape's own body is disabled; on a body that goes out too, the shapes
    /// stay on it; on a body that stays in, they are taken off it and kept.
    /// </summary>
    internal void SetAside()
    {
        if (ownStaticBody is not null && hostBody == ownStaticBody)
        {
            ownStaticBody.Enabled = false;
            return;
        }

        if (attachedRigidbody is { WantsSimulation: true } && hostBody is { } host)
        {
            for (var i = 0; i < fixtures.Count; i++)
            {
                if (fixtures[i].Body == host)
                {
                    host.Remove(fixtures[i]);
                }
            }

            attachedRigidbody.OnFixturesChanged();
        }
    }

    /// <summary>Puts back what <see cref="SetAside"/> kept, where the object now is.</summary>
    private void BringBack()
    {
        var host = hostBody!;
        if (host == ownStaticBody && !host.Enabled)
        {
            var transform = Transform;
            var position = transform.Position.ToAether();
            host.SetTransform(ref position, transform.Rotation * AetherMath.DegreesToRadians);
            syncedVersion = transform.Version;
            host.Enabled = true;
            return;
        }

        var added = false;
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Body is null)
            {
                host.Add(fixtures[i]);
                added = true;
            }
        }

        if (added)
        {
            ApplyFilter();
            attachedRigidbody?.OnFixturesChanged();
        }
    }

    /// <summary>The body is going away: forget its fixtures (they go with it).</summary>
    internal void DetachFromBody()
    {
        RemoveFixtures();
        built = false;
    }

    private void Rebuild(Rigidbody2D? rigidbody, Body host)
    {
        RemoveFixtures();
        attachedRigidbody = rigidbody;
        hostBody = host;
        rigidbody?.AttachCollider(this);

        var transform = Transform;
        var physics = Physics!;
        var shapes = physics.BorrowShapeScratch();
        try
        {
            BuildShapes(ComputeFrame(rigidbody), shapes);
        }
        catch (Exception exception)
        {
            Log.Error($"{this}: cannot build its shape: {exception.Message}");
            shapes.Clear();
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.Density = density;
            var fixture = host.CreateFixture(shape);
            fixture.Tag = this;
            fixture.Friction = EffectiveFriction;
            fixture.Restitution = EffectiveBounciness;
            fixtures.Add(fixture);
        }

        shapes.Clear();
        IsCompound = fixtures.Count > 1 || (fixtures.Count == 1 && fixtures[0].Shape.ChildCount > 1);
        if (PairId == 0)
        {
            PairId = physics.NextColliderId();
        }

        built = true;
        shapeDirty = false;
        builtParent = transform.Parent;
        builtScale = transform.LossyScale;
        builtRelativeVersion = rigidbody is null ? 0 : transform.Version - rigidbody.Transform.Version;
        ApplyFilter();
        rigidbody?.OnFixturesChanged();
    }

    private ShapeFrame ComputeFrame(Rigidbody2D? rigidbody)
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        if (rigidbody is null || rigidbody.SceneObject == SceneObject)
        {
            return new ShapeFrame(Vector2.Zero, 0f, scale);
        }

        var bodyTransform = rigidbody.Transform;
        var bodyRadians = bodyTransform.Rotation * AetherMath.DegreesToRadians;
        var relative = AetherMath.Rotate(transform.Position - bodyTransform.Position, -bodyRadians);
        return new ShapeFrame(relative, (transform.Rotation - bodyTransform.Rotation) * AetherMath.DegreesToRadians, scale);
    }

    private void RemoveFixtures()
    {
        for (var i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            fixture.Body?.Remove(fixture);
        }

        var hadFixtures = fixtures.Count > 0;
        fixtures.Clear();
        var rigidbody = attachedRigidbody;
        attachedRigidbody = null;
        hostBody = null;
        built = false;
        if (rigidbody is not null)
        {
            rigidbody.DetachCollider(this);
            if (hadFixtures)
            {
                rigidbody.OnFixturesChanged();
            }
        }
    }

    private Body EnsureOwnStaticBody()
    {
        if (ownStaticBody is null)
        {
            var transform = Transform;
            ownStaticBody = Physics!.Aether.CreateBody(transform.Position.ToAether(), transform.Rotation * AetherMath.DegreesToRadians, AetherBodyType.Static);
            ownStaticBody.Tag = this;

            // Sweeping is for the bodies that ask for it; static shapes would otherwise sweep every body.
            ownStaticBody.IgnoreCCD = true;
            syncedVersion = transform.Version;
        }

        return ownStaticBody;
    }

    private void DestroyOwnStaticBody()
    {
        if (ownStaticBody is null)
        {
            return;
        }

        if (hostBody == ownStaticBody)
        {
            RemoveFixtures();
        }

        Physics!.Aether.Remove(ownStaticBody);
        ownStaticBody = null;
    }

    private void ApplyFilter()
    {
        var physics = Physics!;
        var layer = SceneObject.Layer;
        var categories = (Category)(1 << layer);
        var collidesWith = (Category)physics.Layers.GetCollisionMask(layer).Value;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            fixture.CollisionCategories = categories;
            fixture.CollidesWith = collidesWith;
        }

        builtLayer = layer;
        builtMatrixVersion = physics.Layers.MatrixVersion;
    }

    private void ApplySurface()
    {
        for (var i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Friction = EffectiveFriction;
            fixtures[i].Restitution = EffectiveBounciness;
        }
    }
}
