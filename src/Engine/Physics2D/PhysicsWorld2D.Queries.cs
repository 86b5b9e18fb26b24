/*
 * Answers point, circle and box overlap queries and raycasts against the Aether world. Each
 * overlap goes through a Run method that sets up the query shape, then RunQuery, which has Aether
 * call OnQueryFixture for fixtures whose bounds overlap; Overlaps then makes the exact test.
 * Raycasts work alike through OnRayFixture, and both kinds filter with Accepts. Inputs and results
 * pass through shared fields instead of closures, so one query has to finish before the next
 * begins on the same world.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>How far a ray without a length reaches, in metres.</summary>
    public const float UnboundedRayDistance = 1_000_000f;

    /// <summary>Box query shapes are kept per size; past this many sizes the cache starts over.</summary>
    private const int MaximumCachedQueryBoxes = 32;

    /// <summary>
    /// Both callbacks are kept in fields so that queries can pass the same delegates each time
    /// without allocating.
    /// </summary>
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly CircleShape queryCircle = new(1f, 0f);
    private readonly Dictionary<Vector2, PolygonShape> queryBoxes = [];
    /// <summary>
    /// The end points are placeholders, since Overlaps sets them for each chain segment.
    /// </summary>
    private readonly EdgeShape queryEdge = new(AVector2.Zero, new AVector2(1f, 0f));
    private bool queryIsPoint;
    private AVector2 queryPoint;
    private Shape? queryShape;
    private ATransform queryTransform;
    /// <summary>
    /// Used by overlaps and rays alike, because Accepts reads it for both.
    /// </summary>
    private int queryMask;
    private List<Collider2D>? queryResults;
    private Collider2D? queryFirst;
    private int queryCount;
    /// <summary>
    /// Number of the current query. A collider carrying this number has already been reported,
    /// which keeps colliders with several fixtures from being listed twice.
    /// </summary>
    private int queryStamp;
    private Collider2D? rayCollider;
    private AVector2 rayPoint;
    private AVector2 rayNormal;
    private float rayFraction;

    /// <summary>Whether queries and rays report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders containing the point; returns how many.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = LayerMask.AllLayers)
    {
        // A null list means "stop at the first hit" further down, so it has to be rejected here.
        ArgumentNullException.ThrowIfNull(results);
        return RunPointQuery(point, results, layerMask);
    }

    /// <summary>A collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.AllLayers)
    {
        // Without a list the search ends at the first match Aether happens to visit, which need
        // not be the nearest.
        RunPointQuery(point, null, layerMask);
        return TakeFirst();
    }

    /// <summary>
    /// A radius that is zero, negative or NaN turns this into a point query at the centre.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = LayerMask.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return RunCircleQuery(centre, radius, results, layerMask);
    }

    /// <summary>
    /// Returns whichever match is visited first, with the same fallback to a point.
    /// </summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = LayerMask.AllLayers)
    {
        RunCircleQuery(centre, radius, null, layerMask);
        return TakeFirst();
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angle, List<Collider2D> results, int layerMask = LayerMask.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return RunBoxQuery(centre, size, angle, results, layerMask);
    }

    /// <summary>
    /// Stops at the first match. A box with no width or height is tested as its centre point.
    /// </summary>
    public Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angle, int layerMask = LayerMask.AllLayers)
    {
        RunBoxQuery(centre, size, angle, null, layerMask);
        return TakeFirst();
    }

    /// <summary>
    /// The first collider along the ray within <paramref name="distance"/> metres. A ray that starts inside a
    /// shape does not report that shape.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        var length = direction.Length();
        // Written as negated comparisons so that NaN fails them too. A zero direction could not be
        // normalised below.
        if (!(length > 0) || !(distance > 0))
        {
            return false;
        }

        // An infinite distance times a zero direction component would give NaN, so the ray needs a
        // finite end.
        if (float.IsPositiveInfinity(distance) || distance > UnboundedRayDistance)
        {
            distance = UnboundedRayDistance;
        }

        // Normalising makes distance count in metres whatever the direction's length. Direction
        // (3, 4) with distance 10 has length 5 and ends at origin + (6, 8); a hit at fraction 0.25
        // is then 2.5 metres away.
        var unit = direction / length;
        queryMask = layerMask;
        rayCollider = null;
        rayFraction = 1f;
        aether.RayCast(rayCallback, origin.ToAether(), (origin + unit * distance).ToAether());
        // Moved to a local so that the field does not hold on to the collider after the call.
        var found = rayCollider;
        rayCollider = null;
        if (found is null)
        {
            return false;
        }

        hit = new RaycastHit2D(found, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * distance, rayFraction);
        return true;
    }

    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit) =>
        Raycast(origin, direction, distance, LayerMask.AllLayers, out hit);

    private int RunPointQuery(Vector2 point, List<Collider2D>? results, int layerMask)
    {
        queryIsPoint = true;
        queryPoint = point.ToAether();
        // A box of no size is enough to find the candidates; TestPoint then decides.
        var bounds = new AABB(queryPoint, queryPoint);
        return RunQuery(ref bounds, results, layerMask);
    }

    private int RunCircleQuery(Vector2 centre, float radius, List<Collider2D>? results, int layerMask)
    {
        if (!(radius > 0))
        {
            return RunPointQuery(centre, results, layerMask);
        }

        queryIsPoint = false;
        queryCircle.Radius = radius;
        queryShape = queryCircle;
        queryTransform = new ATransform(centre.ToAether(), 0f);
        var extent = new AVector2(radius, radius);
        // The bounds only select candidates, so shapes near the corners still have to pass the
        // circle test.
        var bounds = new AABB(centre.ToAether() - extent, centre.ToAether() + extent);
        return RunQuery(ref bounds, results, layerMask);
    }

    private int RunBoxQuery(Vector2 centre, Vector2 size, float angle, List<Collider2D>? results, int layerMask)
    {
        // Negative sizes count as their positive counterparts, so (-2, 1) is the same box as (2,
        // 1).
        size = Vector2.Abs(size);
        if (!(size.X > 0) || !(size.Y > 0))
        {
            return RunPointQuery(centre, results, layerMask);
        }

        queryIsPoint = false;
        queryShape = QueryBox(size);
        queryTransform = new ATransform(centre.ToAether(), angle * AetherMath.DegreesToRadians);
        // The bounds enclose the turned box: a 2 by 2 box at 45 degrees needs bounds about 2.83
        // wide.
        queryShape.ComputeAABB(out AABB bounds, ref queryTransform, 0);
        return RunQuery(ref bounds, results, layerMask);
    }

    /// <summary>
    /// Returns the cached polygon for exactly this size, building it on first use. Position and
    /// angle are not part of the key because they live in queryTransform.
    /// </summary>
    private PolygonShape QueryBox(Vector2 size)
    {
        if (queryBoxes.TryGetValue(size, out var box))
        {
            return box;
        }

        // Sizes that keep changing would otherwise grow the cache without end. The 33rd distinct
        // size empties it and becomes its first entry.
        if (queryBoxes.Count >= MaximumCachedQueryBoxes)
        {
            queryBoxes.Clear();
        }

        // The corners run counter-clockwise around the origin, so the transform turns the box
        // about its centre.
        var half = size * 0.5f;
        var vertices = new Vertices(4)
        {
            new AVector2(-half.X, -half.Y),
            new AVector2(half.X, -half.Y),
            new AVector2(half.X, half.Y),
            new AVector2(-half.X, half.Y),
        };
        box = new PolygonShape(vertices, 0f);
        queryBoxes[size] = box;
        return box;
    }

    /// <summary>
    /// Resets the result state, runs the search and returns the number of colliders found. Callers
    /// must set queryIsPoint and the matching point or shape first. queryFirst is left set for
    /// TakeFirst to collect.
    /// </summary>
    private int RunQuery(ref AABB bounds, List<Collider2D>? results, int layerMask)
    {
        // The caller's list is emptied even when nothing is found.
        results?.Clear();
        queryResults = results;
        queryMask = layerMask;
        queryFirst = null;
        queryCount = 0;
        queryStamp++;
        aether.QueryAABB(queryCallback, ref bounds);
        // Releases the caller's list once the search is over.
        queryResults = null;
        queryShape = null;
        return queryCount;
    }

    /// <summary>
    /// Clears the field as it reads it, so the world keeps no reference to the collider.
    /// </summary>
    private Collider2D? TakeFirst()
    {
        var first = queryFirst;
        queryFirst = null;
        return first;
    }

    /// <summary>
    /// A layer is tested as one bit of the mask: layer 3 needs the bit with value 8. Fixtures on
    /// disabled bodies are refused as well.
    /// </summary>
    private bool Accepts(Fixture fixture, Collider2D collider) =>
        (queryMask & (1 << collider.SceneObject.Layer)) != 0
        && (QueriesHitTriggers || !collider.IsTrigger)
        && fixture.Body is { Enabled: true };

    /// <summary>
    /// Returning true asks Aether for the next candidate, and false ends the search.
    /// </summary>
    private bool OnQueryFixture(Fixture fixture)
    {
        // The exact overlap test comes last because it costs the most.
        if (fixture.Tag is not Collider2D collider || collider.QueryStamp == queryStamp || !Accepts(fixture, collider) || !Overlaps(fixture))
        {
            return true;
        }

        // Stamped only after a real overlap, so a collider whose first fixture misses can still
        // match through another one.
        collider.QueryStamp = queryStamp;
        queryCount++;
        if (queryResults is null)
        {
            queryFirst = collider;
            return false;
        }

        queryResults.Add(collider);
        return true;
    }

    private bool Overlaps(Fixture fixture)
    {
        if (queryIsPoint)
        {
            return fixture.TestPoint(ref queryPoint);
        }

        fixture.Body.GetTransform(out ATransform bodyTransform);
        switch (fixture.Shape)
        {
            case ChainShape chain:
                // One segment at a time through a reused edge: asking the chain for its edges allocates.
                var vertices = chain.Vertices;
                // Neighbouring vertices form the segments, so 5 vertices give 4 of them, and fewer
                // than 2 give none.
                for (var i = 0; i + 1 < vertices.Count; i++)
                {
                    queryEdge.Set(vertices[i], vertices[i + 1]);
                    if (OverlapsShape(queryEdge, ref bodyTransform))
                    {
                        return true;
                    }
                }

                return false;
            default:
                return OverlapsShape(fixture.Shape, ref bodyTransform);
        }
    }

    /// <summary>
    /// Uses the contact routines, which allocate nothing, rather than the general distance test, which does;
    /// shapes within Aether's contact margin (about a centimetre) count as overlapping.
    /// </summary>
    private bool OverlapsShape(Shape shape, ref ATransform shapeTransform)
    {
        var manifold = default(Manifold);
        // Each routine fixes its own argument order, so query and target swap places between cases
        // and each transform must move with its shape. Only the point count is read, so the
        // swapped sides do not affect the result.
        switch (queryShape, shape)
        {
            case (CircleShape query, CircleShape circle):
                Collision.CollideCircles(ref manifold, query, ref queryTransform, circle, ref shapeTransform);
                break;
            case (CircleShape query, PolygonShape polygon):
                Collision.CollidePolygonAndCircle(ref manifold, polygon, ref shapeTransform, query, ref queryTransform);
                break;
            case (CircleShape query, EdgeShape edge):
                Collision.CollideEdgeAndCircle(ref manifold, edge, ref shapeTransform, query, ref queryTransform);
                break;
            case (PolygonShape query, CircleShape circle):
                Collision.CollidePolygonAndCircle(ref manifold, query, ref queryTransform, circle, ref shapeTransform);
                break;
            case (PolygonShape query, PolygonShape polygon):
                Collision.CollidePolygons(ref manifold, query, ref queryTransform, polygon, ref shapeTransform);
                break;
            case (PolygonShape query, EdgeShape edge):
                Collision.CollideEdgeAndPolygon(ref manifold, edge, ref shapeTransform, query, ref queryTransform);
                break;
            // Pairs of shapes not listed above count as not overlapping.
            default:
                return false;
        }

        return manifold.PointCount > 0;
    }

    /// <summary>
    /// The returned value steers Aether's ray: -1 ignores this fixture and goes on, while a
    /// fraction shortens the ray to that point. Later reports can therefore only lie nearer, and
    /// the last one stored is the closest. After a hit at 0.6, one at 0.3 replaces it, and one at
    /// 0.8 is out of reach.
    /// </summary>
    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D collider || !Accepts(fixture, collider))
        {
            return -1f;
        }

        rayCollider = collider;
        rayPoint = point;
        rayNormal = normal;
        rayFraction = fraction;
        return fraction;
    }
}
