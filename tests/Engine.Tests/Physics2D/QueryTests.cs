/*
 * Tests rays and overlap queries, and the collider outlines they run against. Most tests place
 * shapes and query them without running a step, so new colliders must be findable at once; the
 * outline tests also drop or throw a ball to see that contacts agree with the queries. Expected
 * values follow from the sizes given, with small tolerances where the engine's own margins show.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_hit_with_its_point_normal_and_distance()
    {
        var fixture = new PhysicsFixture();
        var near = fixture.Zone("Near", new Vector2(0f, 3f), new Vector2(2f, 1f), trigger: false);
        fixture.Zone("Far", new Vector2(0f, 6f), new Vector2(2f, 1f), trigger: false);

        // The direction has length 5, yet the distance below is 2.5: the length does not scale the
        // result. The near box is 1 high around y = 3, so its lower face is at 2.5.
        Assert.True(fixture.Physics.Raycast(Vector2.Zero, Vector2.UnitY * 5f, 10f, out var hit));
        Assert.Equal(near, hit.Collider);
        Assert.Equal(new Vector2(0f, 2.5f), hit.Point, new Vector2Comparer(0.02f));
        Assert.Equal(new Vector2(0f, -1f), hit.Normal, new Vector2Comparer(1e-3f));
        Assert.Equal(2.5f, hit.Distance, 1);
        Assert.Null(hit.Rigidbody);

        // Three misses that must return false: a ray ending at 2, short of the face at 2.5; an
        // endless ray toward empty space; and a ray with no direction.
        Assert.False(fixture.Physics.Raycast(Vector2.Zero, Vector2.UnitY, 2f, out _));
        Assert.False(fixture.Physics.Raycast(Vector2.Zero, -Vector2.UnitY, float.PositiveInfinity, out _));
        Assert.False(fixture.Physics.Raycast(Vector2.Zero, Vector2.Zero, 10f, out _));
    }

    [Fact]
    public void Triggers_are_found_unless_queries_are_told_to_skip_them()
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Zone("Zone", Vector2.Zero, new Vector2(2f, 2f));
        // The zone ends at x = 1 and the circle reaches back to 0.9, so they overlap by 0.1.
        Assert.Equal(zone, fixture.Physics.OverlapCircle(new Vector2(1.2f, 0f), 0.3f));

        fixture.Physics.QueriesHitTriggers = false;
        Assert.Null(fixture.Physics.OverlapCircle(new Vector2(1.2f, 0f), 0.3f));
        // The ray crosses the whole zone, so only the trigger setting can make it miss.
        Assert.False(fixture.Physics.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 10f, out _));
    }

    [Fact]
    public void Overlap_shapes_find_each_collider_once_and_only_when_they_really_touch()
    {
        var fixture = new PhysicsFixture();
        var wall = fixture.Object("Wall", Vector2.Zero).AddComponent<EdgeCollider2D>();
        wall.SetPoints([new Vector2(-2f, 0f), new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(2f, 2f)]);
        var ball = fixture.Ball("Ball", new Vector2(5f, 5f), 0.5f, RigidbodyType2D.Kinematic);
        var results = new List<Collider2D>();

        // A box around the corner touches two of the edge's segments, yet lists the edge once.
        Assert.Equal(1, fixture.Physics.OverlapBox(new Vector2(0f, 0.5f), new Vector2(1f, 2f), 0f, results));
        Assert.Equal([wall], results);

        // The circle's bounding box reaches the ball's, but the circles do not touch.
        Assert.Equal(0, fixture.Physics.OverlapCircle(new Vector2(5.9f, 5.9f), 0.3f, results));
        // The centres are about 0.71 apart, less than the radii 0.3 + 0.5 = 0.8. In the call above
        // they are about 1.27 apart.
        Assert.Equal(1, fixture.Physics.OverlapCircle(new Vector2(5.5f, 5.5f), 0.3f, results));
        Assert.Equal(ball.SceneObject.GetComponent<CircleCollider2D>(), results[0]);

        // A thin box turned 45 degrees misses a point its unturned bounds would cover.
        Assert.Null(fixture.Physics.OverlapBox(new Vector2(5f, 3f), new Vector2(4f, 0.1f), 45f));
        Assert.Equal(0, fixture.Physics.OverlapBox(new Vector2(4.2f, 4.2f), new Vector2(0.1f, 0.1f), 45f, results));
    }

    [Fact]
    public void Concave_and_many_cornered_outlines_collide_as_their_true_shape()
    {
        var fixture = new PhysicsFixture();
        var cup = fixture.Object("Cup", Vector2.Zero).AddComponent<PolygonCollider2D>();
        // A U shape with walls 1 thick and a hollow from x = -1 to 1 above y = 1. Filling it out
        // to its convex hull would close the hollow.
        cup.SetPoints([new(-2f, 0f), new(2f, 0f), new(2f, 2f), new(1f, 2f), new(1f, 1f), new(-1f, 1f), new(-1f, 2f), new(-2f, 2f)]);
        var wheel = fixture.Object("Wheel", new Vector2(10f, 0f)).AddComponent<PolygonCollider2D>();
        var corners = new Vector2[12];
        for (var i = 0; i < corners.Length; i++)
        {
            // Twelve corners, 30 degrees apart on a circle of radius 1, listed counter-clockwise
            // from (1, 0).
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / corners.Length);
            corners[i] = new Vector2(cos, sin);
        }

        wheel.SetPoints(corners);

        Assert.Equal(cup, fixture.Physics.OverlapPoint(new Vector2(-1.5f, 1.5f)));
        Assert.Null(fixture.Physics.OverlapPoint(new Vector2(0f, 1.5f)));
        // The first corner is at x = 11, and its two neighbours are at about 10.87. A point at
        // 10.9 is inside only if that corner is kept.
        Assert.Equal(wheel, fixture.Physics.OverlapPoint(new Vector2(10.9f, 0f)));

        var ball = fixture.Ball("Ball", new Vector2(0f, 3f), 0.3f);
        fixture.Seconds(1.5f);
        // The ball comes to rest on the inner floor: y = 1 plus its radius 0.3. A closed hull
        // would hold it at about 2.3.
        Assert.Equal(1.3f, ball.Position.Y, 1);
    }

    [Fact]
    public void A_closed_edge_outline_keeps_bodies_inside()
    {
        var fixture = new PhysicsFixture();
        var boundary = fixture.Object("Boundary", Vector2.Zero).AddComponent<EdgeCollider2D>();
        // The last point repeats the first, which adds the fourth side; without it the bottom
        // would be open.
        boundary.SetPoints([new(-3f, -3f), new(-3f, 3f), new(3f, 3f), new(3f, -3f), new(-3f, -3f)]);
        var ball = fixture.Ball("Ball", Vector2.Zero, 0.2f);
        // Unhindered, it would travel 45 units to the right in 3 seconds, so staying within 3
        // takes many bounces off the walls.
        ball.Velocity = new Vector2(15f, 8f);
        fixture.Seconds(3f);

        Assert.InRange(ball.Position.X, -3f, 3f);
        Assert.InRange(ball.Position.Y, -3f, 3f);
    }

    [Fact]
    public void Shapes_that_cannot_collide_are_reported_and_skipped()
    {
        var fixture = new PhysicsFixture();
        Engine.Logging.Log.WriteToConsole = false;
        var warnings = Engine.Logging.Log.WarningCount;
        var edge = fixture.Object("Dot", Vector2.Zero).AddComponent<EdgeCollider2D>();
        // Both points coincide, so the edge has no length; the box below has no height. Neither
        // leaves a shape to collide with.
        edge.SetPoints([Vector2.Zero, Vector2.Zero]);
        var flat = fixture.Object("Flat", Vector2.Zero).AddComponent<BoxCollider2D>();
        flat.Size = new Vector2(1f, 0f);

        Assert.False(edge.IsSimulated);
        Assert.False(flat.IsSimulated);
        // One warning for each shape, counted from the value read at the start because the counter
        // is static.
        Assert.Equal(warnings + 2, Engine.Logging.Log.WarningCount);
        // Has no check after it: the steps only have to run without throwing while the skipped
        // colliders are still in the scene.
        fixture.Steps(2);
    }
}
