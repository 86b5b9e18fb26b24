using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// A line through points in the object's own space: floors, walls and boundaries. An outline whose last
/// point repeats the first is closed into a loop. Edges have no inside and no mass.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public IReadOnlyList<Vector2> Points => points;

    public int PointCount => points.Length;

    /// <summary>
    /// Replaces the line's points (at least two). The same points again change nothing, so code that follows
    /// the view may call this every time the view is framed; the shape is built again only when they differ.
    /// </summary>
    public void SetPoints(ReadOnlySpan<Vector2> line)
    {
        if (line.SequenceEqual(points))
        {
            return;
        }

        if (line.Length == points.Length)
        {
            line.CopyTo(points);
        }
        else
        {
            points = line.ToArray();
        }

        MarkShapeDirty();
    }

    private protected override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var minimumGap = nkast.Aether.Physics2D.Settings.LinearSlop;
        var vertices = new Vertices(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var point = frame.Point(Offset + points[i]).ToAether();

            // Aether rejects edges shorter than its slop; drop repeated points instead.
            if (vertices.Count > 0 && (point - vertices[^1]).LengthSquared() < minimumGap * minimumGap)
            {
                continue;
            }

            vertices.Add(point);
        }

        var closed = vertices.Count >= 4 && (vertices[^1] - vertices[0]).LengthSquared() < minimumGap * minimumGap;
        if (closed)
        {
            vertices.RemoveAt(vertices.Count - 1);
            shapes.Add(new ChainShape(vertices, createLoop: true));
        }
        else if (vertices.Count == 2)
        {
            shapes.Add(new EdgeShape(vertices[0], vertices[1]));
        }
        else if (vertices.Count > 2)
        {
            shapes.Add(new ChainShape(vertices, createLoop: false));
        }
        else
        {
            Engine.Logging.Log.Warning($"{this}: an edge needs two separate points; it does not collide.");
        }
    }
}
