using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// A closed outline of points in the object's own space. Concave outlines and outlines with more corners
/// than one Aether polygon holds are split into convex parts.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points =
    [
        new(-0.5f, -0.5f),
        new(0.5f, -0.5f),
        new(0.5f, 0.5f),
        new(-0.5f, 0.5f),
    ];

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Replaces the outline (at least three points, in order around the shape).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> outline)
    {
        points = outline.ToArray();
        MarkShapeDirty();
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var vertices = new Vertices(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            vertices.Add(frame.Point(Offset + points[i]).ToAether());
        }

        PolygonBuilder.AddConvexParts(vertices, Density, shapes, this);
    }
}
