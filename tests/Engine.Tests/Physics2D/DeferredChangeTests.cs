/*
 * Checks when changes made to the physics world take hold. A recorder's hook alters bodies and
 * colliders while the step hands out its events, and the tests compare what is visible inside that
 * hook with the state after the step. Other tests make changes with no step running, destroy a
 * body from its own contact event, and clone bodies from a template and from a live object. Each
 * test builds its own PhysicsFixture, so no world is shared between them.
 */
using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;

namespace Engine.Tests.Physics2D;

public sealed class DeferredChangeTests
{
    [Fact]
    public void Changes_asked_for_in_a_callback_wait_until_the_events_are_delivered()
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Zone("Zone", Vector2.Zero, new Vector2(4f, 1f));
        var ball = fixture.Ball("Ball", new Vector2(0f, 1.5f));
        var ballCollider = ball.SceneObject.GetComponent<CircleCollider2D>()!;
        var changer = zone.SceneObject.AddComponent<EventRecorder>();
        // Added after the changer, on the same object, so it shows whether a second receiver still
        // gets an event whose first receiver has already altered the collider.
        var listener = zone.SceneObject.AddComponent<EventRecorder>();
        listener.RecordStays = false;
        Rigidbody2D? spawned = null;
        var seenInside = new List<string>();
        changer.OnEvent = (kind, other) =>
        {
            // The disabled collider later raises an exit here too; without this guard the hook
            // would run again, spawn a second ball and add four more lines to seenInside.
            if (kind != "enter")
            {
                return;
            }

            ballCollider.Enabled = false;
            ball.IsKinematic = true;
            ball.Velocity = Vector2.Zero;
            spawned = fixture.Ball("Spawned", new Vector2(5f, 5f));

            // Read inside the callback on purpose: the collider is already disabled but still
            // simulated, and the spawned body exists but is not simulated yet. IsKinematic, by
            // contrast, reads back its new value at once.
            seenInside.Add($"deferring={fixture.Physics.IsDeferringChanges}");
            seenInside.Add($"colliderSimulated={ballCollider.IsSimulated}");
            seenInside.Add($"spawnedSimulated={spawned.IsSimulated}");
            seenInside.Add($"kinematic={ball.IsKinematic}");
        };

        fixture.Seconds(1f);

        Assert.Equal(["deferring=True", "colliderSimulated=True", "spawnedSimulated=False", "kinematic=True"], seenInside);

        // The other receiver of the same event still got it, and the exit the change caused came a step later.
        Assert.Equal(["enter:Ball", "exit:Ball"], listener.Lines);
        Assert.False(ballCollider.IsSimulated);
        Assert.True(spawned!.IsSimulated);
        // Spawned at y = 5 with gravity on, so any drop proves it really joined the simulation.
        Assert.True(spawned.Position.Y < 5f);

        // Kinematic since the callback: it no longer falls.
        var heldAt = ball.Position;
        fixture.Steps(10);
        Assert.Equal(heldAt, ball.Position);
        Assert.False(fixture.Physics.IsDeferringChanges);
    }

    [Fact]
    public void Outside_the_step_changes_apply_at_once()
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Zone("Zone", Vector2.Zero, Vector2.One, trigger: false);
        Assert.True(zone.IsSimulated);
        Assert.Equal(zone, fixture.Physics.OverlapPoint(Vector2.Zero));

        // No step runs between this change and the checks, so they pass only if disabling removes
        // the collider immediately.
        zone.Enabled = false;
        Assert.False(zone.IsSimulated);
        Assert.Null(fixture.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Objects_destroyed_by_a_callback_leave_the_simulation_and_their_partners_hear_the_end()
    {
        var fixture = new PhysicsFixture();
        fixture.Floor();
        var ball = fixture.Ball("Ball", new Vector2(0f, 1f));
        var floorLog = fixture.World.FindByName("Floor")!.AddComponent<EventRecorder>();
        floorLog.RecordStays = false;
        ball.SceneObject.AddComponent<EventRecorder>().OnEvent = (kind, _) =>
        {
            if (kind == "begin")
            {
                fixture.World.Destroy(ball.SceneObject);
            }
        };

        fixture.Seconds(1f);

        Assert.True(ball.SceneObject.IsDestroyed);
        // The floor is a collider without a Rigidbody2D and is not counted, so destroying the ball
        // leaves zero bodies.
        Assert.Equal(0, fixture.Physics.BodyCount);
        Assert.Equal(["begin:Ball", "end:Ball"], floorLog.Lines);
    }

    [Fact]
    public void A_copy_of_a_template_or_of_a_live_body_is_a_body_of_its_own()
    {
        var fixture = new PhysicsFixture();
        // Built outside any scene, so its body is not simulated and stays out of the counts of two
        // below.
        var template = new SceneObject("GiftTemplate");
        template.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var templateBody = template.AddComponent<Rigidbody2D>();
        templateBody.GravityScale = 0f;
        templateBody.Velocity = new Vector2(1f, 0f);

        var first = fixture.World.Instantiate(template, new Vector2(0f, 0f)).GetComponent<Rigidbody2D>()!;
        fixture.Steps(5);
        // Cloned from a body that has already moved for five steps. Opposite velocities then
        // reveal a shared body: if both components drove the same one, the two signs below could
        // not differ.
        var second = fixture.World.Instantiate(first.SceneObject).GetComponent<Rigidbody2D>()!;
        second.Position = new Vector2(0f, 3f);
        second.Velocity = new Vector2(-1f, 0f);
        fixture.Steps(5);

        Assert.True(first.Velocity.X > 0f);
        Assert.True(second.Velocity.X < 0f);
        Assert.Equal(2, fixture.Physics.BodyCount);
        Assert.Equal(2, fixture.Physics.ColliderCount);
        // Each clone's collider must attach to the body on its own object, not to the one it was
        // copied from.
        Assert.Equal(second, second.SceneObject.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(first, first.SceneObject.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.False(templateBody.IsSimulated);
    }
}
