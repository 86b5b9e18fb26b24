using Engine.Logging;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Engine.Physics2D;

/// <summary>Turns outlines into the convex polygons Aether can simulate.</summary>
internal static class PolygonBuilder
{
    /// <summary>How far the decomposition may bend points to repair nearly invalid outlines, in metres.</summary>
    private const float DecompositionTolerance = 0.001f;

    /// <summary>Below this area a polygon has no usable normals.</summary>
    private const float MinimumArea = 1e-6f;

    public static bool IsDegenerate(Vertices vertices) => vertices.Count < 3 || vertices.GetArea() < MinimumArea;

    public static void AddConvexParts(Vertices outline, float density, List<Shape> shapes, Collider2D owner)
    {
        if (IsDegenerate(outline))
        {
            Log.Warning($"{owner}: its outline needs at least three points around some area; it does not collide.");
            return;
        }

        outline.ForceCounterClockWise();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, density));
            return;
        }

        var parts = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, DecompositionTolerance, false);
        foreach (var part in parts)
        {
            if (!IsDegenerate(part))
            {
                part.ForceCounterClockWise();
                shapes.Add(new PolygonShape(part, density));
            }
        }
    }
}
