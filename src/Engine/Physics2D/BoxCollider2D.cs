using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the object (plus the offset), turned and scaled with it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                MarkShapeDirty();
            }
        }
    }

    // A box or circle mirrored about its centre covers the same ground.
    private protected override bool SameShapeWhenScaled(Vector2 built, Vector2 scale) => MirroredAboutOrigin(built, scale);

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var half = size * 0.5f;
        var vertices = new Vertices(4)
        {
            frame.Point(Offset + new Vector2(-half.X, -half.Y)).ToAether(),
            frame.Point(Offset + new Vector2(half.X, -half.Y)).ToAether(),
            frame.Point(Offset + new Vector2(half.X, half.Y)).ToAether(),
            frame.Point(Offset + new Vector2(-half.X, half.Y)).ToAether(),
        };
        if (PolygonBuilder.IsDegenerate(vertices))
        {
            Engine.Logging.Log.Warning($"{this}: a box of size {size} has no area and does not collide.");
            return;
        }

        vertices.ForceCounterClockWise();
        shapes.Add(new PolygonShape(vertices, Density));
    }
}
