using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// A shape that wobbles: small round reference points with bodies of their own, tied together by springs
/// pulled every physics step, and drawn from where the points are. A ring (a blob) is drawn as a round
/// body stretched over its points; a grid (a bridge) as planks on its top row with a rope through them.
/// The points are children of this object, so a map part's physics group holds them still while the part
/// is not played and puts them back as authored when it is laid again.
/// </summary>
public sealed class SoftBody : Component, IPhysicsStepUpdate, IAfterFrameUpdate
{
    public SoftBodyStyle style = SoftBodyStyle.Ring;

    /// <summary>Grid style: points across and down, and the metres between them.</summary>
    public int columns = 8;
    public int rows = 3;
    public float spacing = 0.35f;

    /// <summary>Ring style: points around the centre, and the ring's radius in metres.</summary>
    public int ringPoints = 10;
    public float radius = 0.4f;

    /// <summary>Radius of each reference point's circle, and its mass in kilograms.</summary>
    public float pointRadius = 0.08f;
    public float pointMass = 0.1f;

    /// <summary>Newtons per metre a spring pulls when stretched, and newtons per metre per second it damps.</summary>
    public float stiffness = 60f;
    public float damping = 1.2f;

    /// <summary>Metres per second a reference point's speed changes per newton of <see cref="AddForce"/>.</summary>
    public const float SPEED_PER_NEWTON = 0.4f;

    /// <summary>Metres beyond a point's circle that still count as touching for <see cref="IsGrounded"/>.</summary>
    public const float GROUND_SKIN = 0.04f;

    /// <summary>The ring's body, stretched over its points each frame (ring style).</summary>
    public SpriteRenderer? shape;

    /// <summary>The rope through the top row (grid style), and a plank on each top-row point.</summary>
    public LineRenderer? rope;
    public SpriteRenderer[] planks = [];

    private Rigidbody2D[] points = [];
    private int[] springA = [];
    private int[] springB = [];
    private float[] restLengths = [];
    private Vector2 shapeSize;

    /// <summary>The reference points: for a ring the centre first, then the ring; for a grid row by row from the top.</summary>
    public ReadOnlySpan<Rigidbody2D> ReferencePoints => points;

    /// <summary>
    /// Lays out the reference points as children, for the style and sizes set (once, on the template, so the
    /// physics group around it finds them like any other prop).
    /// </summary>
    public void Lay()
    {
        if (CollectPoints().Count == 0)
        {
            MakePoints();
        }
    }

    /// <summary>Takes the laid points and ties the springs between them.</summary>
    protected override void OnCreate()
    {
        points = [.. CollectPoints()];
        BuildSprings();
        if (shape is not null)
        {
            shapeSize = shape.Size;
        }
    }

    /// <summary>Whether at least <paramref name="tolerance"/> points touch something of <paramref name="ground"/>.</summary>
    public bool IsGrounded(LayerMask ground, int tolerance)
    {
        var physics = PhysicsWorld2D.Of(World);
        var touching = 0;
        for (var i = 0; i < points.Length; i++)
        {
            if (physics.OverlapCircle(points[i].Position, pointRadius + GROUND_SKIN, ground) is { } other && other.AttachedRigidbody != points[i])
            {
                touching++;
                if (touching >= tolerance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Pushes the whole body: every free point's speed changes by <paramref name="force"/> × <see cref="SPEED_PER_NEWTON"/>.</summary>
    public void AddForce(Vector2 force)
    {
        var change = force * SPEED_PER_NEWTON;
        for (var i = 0; i < points.Length; i++)
        {
            if (points[i] is { IsKinematic: false } point)
            {
                point.Velocity += change;
            }
        }
    }

    public void OnPhysicsStep()
    {
        for (var s = 0; s < springA.Length; s++)
        {
            var a = points[springA[s]];
            var b = points[springB[s]];
            if (a.IsKinematic && b.IsKinematic)
            {
                continue;
            }

            var offset = b.Position - a.Position;
            var length = offset.Length();
            if (length <= float.Epsilon)
            {
                continue;
            }

            var direction = offset / length;
            var pull = stiffness * (length - restLengths[s]) + damping * Vector2.Dot(b.Velocity - a.Velocity, direction);
            var force = direction * pull;
            if (!a.IsKinematic)
            {
                a.AddForce(force);
            }

            if (!b.IsKinematic)
            {
                b.AddForce(-force);
            }
        }
    }

    public void OnAfterFrame()
    {
        if (style == SoftBodyStyle.Ring && shape is not null && points.Length > 1)
        {
            // The round body sits on the ring's middle, stretched to the ring's extent.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 1; i < points.Length; i++)
            {
                min = Vector2.Min(min, points[i].Position);
                max = Vector2.Max(max, points[i].Position);
            }

            shape.Transform.Position = (min + max) * 0.5f;
            var extent = max - min + new Vector2(pointRadius * 2f);
            shape.Size = new Vector2(MathF.Max(extent.X, shapeSize.X * 0.5f), MathF.Max(extent.Y, shapeSize.Y * 0.5f));
        }
        else if (style == SoftBodyStyle.Grid)
        {
            if (rope is not null)
            {
                var drawn = rope.Points;
                drawn.Clear();
                for (var c = 0; c < columns && c < points.Length; c++)
                {
                    drawn.Add(points[c].Position);
                }
            }

            for (var c = 0; c < planks.Length && c < points.Length; c++)
            {
                planks[c].Transform.Position = points[c].Position;
            }
        }
    }

    private List<Rigidbody2D> CollectPoints()
    {
        var found = new List<Rigidbody2D>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<Rigidbody2D>() is { } existing)
            {
                found.Add(existing);
            }
        }

        return found;
    }

    private void MakePoints()
    {
        var made = new List<Rigidbody2D>();
        if (style == SoftBodyStyle.Grid)
        {
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    made.Add(Point(new Vector2((c - (columns - 1) * 0.5f) * spacing, -r * spacing)));
                }
            }
        }
        else
        {
            made.Add(Point(Vector2.Zero));
            for (var i = 0; i < ringPoints; i++)
            {
                var angle = MathF.Tau * i / ringPoints;
                made.Add(Point(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius));
            }
        }
    }

    private Rigidbody2D Point(Vector2 local)
    {
        var point = new SceneObject("Point") { Layer = SceneObject.Layer };
        point.Transform.SetParent(Transform, keepWorld: false);
        point.Transform.LocalPosition = local;
        point.AddComponent<CircleCollider2D>().Radius = pointRadius;
        var body = point.AddComponent<Rigidbody2D>();
        body.Mass = pointMass;
        body.FreezeRotation = true;
        return body;
    }

    private void BuildSprings()
    {
        var a = new List<int>();
        var b = new List<int>();
        if (style == SoftBodyStyle.Grid)
        {
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var i = c + r * columns;
                    Tie(a, b, i, c + 1 < columns ? i + 1 : -1);
                    Tie(a, b, i, r + 1 < rows ? i + columns : -1);
                    Tie(a, b, i, c + 1 < columns && r + 1 < rows ? i + columns + 1 : -1);
                    Tie(a, b, i, c > 0 && r + 1 < rows ? i + columns - 1 : -1);
                }
            }
        }
        else
        {
            var ring = points.Length - 1;
            for (var i = 0; i < ring; i++)
            {
                Tie(a, b, 0, i + 1);
                Tie(a, b, i + 1, (i + 1) % ring + 1);
                Tie(a, b, i + 1, (i + 2) % ring + 1);
            }
        }

        springA = [.. a];
        springB = [.. b];
        restLengths = new float[springA.Length];
        for (var s = 0; s < springA.Length; s++)
        {
            restLengths[s] = Vector2.Distance(points[springA[s]].Transform.LocalPosition, points[springB[s]].Transform.LocalPosition);
        }
    }

    private void Tie(List<int> a, List<int> b, int from, int to)
    {
        if (to >= 0 && to < points.Length && from < points.Length)
        {
            a.Add(from);
            b.Add(to);
        }
    }
}
