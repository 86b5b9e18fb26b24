using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> around the object (plus the offset), scaled by the object's larger scale axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public const float DefaultRadius = 0.5f;

    private float radius = DefaultRadius;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Radius), value, "A circle's radius must be a positive number.");
            }

            if (radius != value)
            {
                radius = value;
                MarkShapeDirty();
            }
        }
    }

    // A box or circle mirrored about its centre covers the same ground.
    private protected override bool SameShapeWhenScaled(System.Numerics.Vector2 built, System.Numerics.Vector2 scale) => MirroredAboutOrigin(built, scale);

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var scaled = frame.ScaleLength(radius);
        if (!(scaled > 0))
        {
            Engine.Logging.Log.Warning($"{this}: a circle scaled to nothing does not collide.");
            return;
        }

        shapes.Add(new CircleShape(scaled, Density) { Position = frame.Point(Offset).ToAether() });
    }
}
