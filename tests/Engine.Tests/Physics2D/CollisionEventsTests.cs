/*
 * Checks which collision events handlers receive, how often, and what data they carry. Each test
 * sets up a scene in a PhysicsFixture, attaches EventRecorder components that log begin, stay and
 * end events, runs the simulation and then examines the log. Touching objects count as one contact
 * pair even when a shape is made of many segments or parts, so begin must come once. Recorders
 * have to be attached before the simulation runs, or the first contact would be missed.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class CollisionEventsTests
{
    [Fact]
    public void The_impact_impulse_grows_with_the_speed_of_the_hit()
    {
        var impulses = new List<float>();
        foreach (var speed in new[] { 2f, 5f, 10f, 20f })
        {
            // A fresh world for each speed keeps one impact from affecting the next, with gravity
            // off so that the speed at the hit is the speed given.
            var fixture = new PhysicsFixture();
            fixture.Physics.Gravity = Vector2.Zero;
            fixture.Floor();
            var ball = fixture.Ball("Ball", new Vector2(0f, 0.6f));
            ball.Velocity = new Vector2(0f, -speed);
            var log = ball.SceneObject.AddComponent<EventRecorder>();
            fixture.Seconds(0.5f);

            var hit = Assert.Single(log.Begins);
            Assert.True(hit.ContactCount > 0);
            Assert.Equal("Floor", hit.OtherCollider.Name);
            Assert.Equal(0f, hit.Normal.X, 3);
            // Seen from the ball, the normal points from the other collider towards its own, here
            // up out of the floor. The relative velocity is likewise the ball's minus the floor's,
            // hence negative.
            Assert.Equal(1f, hit.Normal.Y, 3);
            Assert.Equal(-speed, hit.RelativeVelocity.Y, 1);
            Assert.Equal(hit.GetContact(0).NormalImpulse, hit.NormalImpulse, 4);
            impulses.Add(hit.NormalImpulse);
        }

        for (var i = 1; i < impulses.Count; i++)
        {
            // Neighbouring speeds differ by a factor of at least 2, so asking for 1.5 leaves room
            // for solver inaccuracy.
            Assert.True(impulses[i] > impulses[i - 1] * 1.5f, $"impulses {string.Join(", ", impulses)} do not grow with speed");
        }
    }

    [Fact]
    public void A_resting_contact_begins_once_stays_while_awake_and_ends_when_lifted()
    {
        var fixture = new PhysicsFixture();
        var floor = fixture.Floor();
        var floorLog = floor.SceneObject.AddComponent<EventRecorder>();
        var box = fixture.Box("Box", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
        // A sleeping box would stop producing stay events, so it is kept awake for the count.
        box.SleepingAllowed = false;
        fixture.Seconds(1f);

        Assert.Equal(1, floorLog.Count("begin"));
        Assert.True(floorLog.Count("stay") > 10);
        var collision = floorLog.Begins[0];
        Assert.Equal(floor, collision.Collider);
        Assert.Equal(box, collision.OtherRigidbody);
        Assert.Null(collision.Rigidbody);
        // The floor's recorder sees the same contact from the other side, so its normal points
        // down, away from the box.
        Assert.Equal(-1f, collision.Normal.Y, 3);

        // Setting the position lifts the box off at once, and the steps that follow let the
        // simulation notice and report the end.
        box.Position = new Vector2(0f, 5f);
        fixture.Steps(2);
        Assert.Equal(1, floorLog.Count("end"));
        Assert.Equal("end:Box", floorLog.Lines[^1]);
    }

    [Fact]
    public void A_ball_rolling_along_a_floor_of_many_segments_touches_it_once()
    {
        var fixture = new PhysicsFixture();
        var floor = fixture.Object("Floor", Vector2.Zero).AddComponent<EdgeCollider2D>();
        var points = new Vector2[41];
        for (var i = 0; i < points.Length; i++)
        {
            // 41 points from -10 to 10 make 40 segments of half a unit, so the ball crosses at
            // least twelve joints on its way from -8 past -2.
            points[i] = new Vector2(-10f + i * 0.5f, 0f);
        }

        floor.SetPoints(points);
        var ball = fixture.Ball("Ball", new Vector2(-8f, 0.3f));
        ball.SleepingAllowed = false;
        ball.Velocity = new Vector2(6f, 0f);
        var log = ball.SceneObject.AddComponent<EventRecorder>();
        fixture.Seconds(2f);

        Assert.True(ball.Position.X > -2f);
        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(0, log.Count("end"));
        // Apart from the single begin, each line must be a stay. The next check allows at most one
        // per physics step, so two segments touched at once must not report twice.
        Assert.Equal(log.Lines.Count - 1, log.Count("stay"));
        Assert.True(log.Count("stay") <= fixture.World.Time.PhysicsStepCount);
    }

    [Fact]
    public void A_box_resting_on_both_parts_of_a_concave_shape_touches_it_once_with_all_its_push()
    {
        var fixture = new PhysicsFixture();
        var cup = fixture.Object("Cup", Vector2.Zero).AddComponent<PolygonCollider2D>();
        // A base one unit high with a wall at each end, up to y = 2. The lid spans both walls and
        // bridges the gap between x = -1 and 1.
        cup.SetPoints([new(-2f, 0f), new(2f, 0f), new(2f, 2f), new(1f, 2f), new(1f, 1f), new(-1f, 1f), new(-1f, 2f), new(-2f, 2f)]);
        var lid = fixture.Box("Lid", new Vector2(0f, 2.3f), new Vector2(4f, 0.5f));
        lid.Mass = 2f;
        lid.SleepingAllowed = false;
        var log = lid.SceneObject.AddComponent<EventRecorder>();
        var pushes = new List<float>();
        var pushRecorder = lid.SceneObject.AddComponent<PushRecorder>();
        // Shares the test's own list with the recorder, so pushes fills up as the simulation runs.
        pushRecorder.Pushes = pushes;
        fixture.Seconds(1f);

        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(0, log.Count("end"));
        Assert.Equal(log.Lines.Count - 1, log.Count("stay"));

        // At rest the two walls together carry the lid's weight: m g dt per step.
        Assert.Equal(2f * 9.81f * fixture.World.Time.PhysicsStep, pushes[^1], 2);
        Assert.Equal(new Vector2(0f, 1f), pushRecorder.LastNormal, new Vector2Comparer(1e-3f));
        Assert.Equal(2f, pushRecorder.LastPoint.Y, 1);
        // The contact must lie on top of a wall, never over the open gap between them.
        Assert.InRange(MathF.Abs(pushRecorder.LastPoint.X), 1f, 2f);
    }

    [Fact]
    public void A_handler_on_the_body_hears_contacts_of_colliders_on_its_children()
    {
        var fixture = new PhysicsFixture();
        fixture.Floor();
        // The cart has no collider of its own, so a contact it hears can come only from the wheel
        // on its child object.
        var body = fixture.Object("Cart", new Vector2(0f, 2f)).AddComponent<Rigidbody2D>();
        var wheel = fixture.Scene.CreateObject("Wheel", body.SceneObject);
        wheel.Transform.LocalPosition = new Vector2(0f, -0.5f);
        var wheelCollider = wheel.AddComponent<CircleCollider2D>();
        var bodyLog = body.SceneObject.AddComponent<EventRecorder>();
        var wheelLog = wheel.AddComponent<EventRecorder>();

        fixture.Seconds(1.5f);

        Assert.Equal(body, wheelCollider.AttachedRigidbody);
        Assert.Equal(1, bodyLog.Count("begin"));
        Assert.Equal(1, wheelLog.Count("begin"));
        Assert.Equal(wheelCollider, bodyLog.Begins[0].Collider);

        // The wheel hangs half a metre below the cart's origin, so the cart settles with its origin that high.
        Assert.Equal(0.5f + CircleCollider2D.DefaultRadius, body.Position.Y, 1);
        // Taking the radius off the wheel's centre gives its lowest point, which must sit on the
        // floor at the origin.
        Assert.Equal(new Vector2(0f, 0f), wheel.Transform.Position - new Vector2(0f, CircleCollider2D.DefaultRadius), new Vector2Comparer(0.05f));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        var fixture = new PhysicsFixture();
        fixture.Floor();
        var ball = fixture.Ball("Ball", new Vector2(0f, 1f));
        // Added before the second recorder and throws on each event, so the second hears the
        // contact only if the failure is contained per handler.
        ball.SceneObject.AddComponent<EventRecorder>().OnEvent = (_, _) => throw new InvalidOperationException("boom");
        var second = ball.SceneObject.AddComponent<EventRecorder>();
        // The error count is shared by the whole process, so the test compares against its value
        // at the start instead of zero.
        var errors = Engine.Logging.Log.ErrorCount;
        Engine.Logging.Log.WriteToConsole = false;

        fixture.Seconds(1f);

        Assert.Equal(1, second.Count("begin"));
        Assert.True(Engine.Logging.Log.ErrorCount > errors);
    }

    /// <summary>
    /// Keeps the impulse of each stay event but only the latest normal and first contact point,
    /// because the test judges the final resting state.
    /// </summary>
    private sealed class PushRecorder : Engine.Scenes.Component, ICollisionHandler2D
    {
        public List<float> Pushes { get; set; } = [];

        public Vector2 LastNormal { get; private set; }

        public Vector2 LastPoint { get; private set; }

        public void OnCollisionStay2D(in Collision2D collision)
        {
            Pushes.Add(collision.NormalImpulse);
            LastNormal = collision.Normal;
            LastPoint = collision.GetContact(0).Point;
        }
    }
}
