/*
 * Checks how rigid bodies and colliders behave in the physics world: body types, mass, drag,
 * sleeping, continuous collision and bounds. Each test builds its own PhysicsFixture, creates
 * named objects through it, then advances by whole physics steps or by seconds. Transform and
 * simulation must agree in both directions, so several tests write to a transform, step, and then
 * read the body or query the world by point. Many switch gravity off to leave one effect to
 * measure. The expected numbers fit a physics step of 0.02 s.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class BodyTests
{
    [Fact]
    public void A_kinematic_body_carried_by_its_parent_and_then_released_flies_on_from_where_it_was()
    {
        var fixture = new PhysicsFixture();
        var hand = fixture.Object("ThrowPoint", new Vector2(0f, 3f));
        var gift = fixture.Ball("Gift", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        // With keepWorld false the gift's local position of zero is kept, which puts it exactly on
        // the hand at (0, 3).
        gift.Transform.SetParent(hand.Transform, keepWorld: false);
        fixture.Steps(2);
        for (var i = 0; i < 10; i++)
        {
            hand.Transform.Position += new Vector2(0.2f, 0f);
            fixture.Steps(1);
        }

        // Held: no gravity, riding along with the throw point.
        Assert.Equal(new Vector2(2f, 3f), gift.Position, new Vector2Comparer(1e-4f));

        // Detaching with keepWorld true must leave the gift at (2, 3), after ten moves of 0.2.
        // Position is checked again before the next step, so a jump caused by the switch to
        // dynamic would show.
        gift.Transform.SetParent(null, keepWorld: true);
        gift.IsKinematic = false;
        gift.Velocity = new Vector2(4f, 2f);
        gift.AngularVelocity = 90f;
        Assert.Equal(new Vector2(2f, 3f), gift.Transform.Position, new Vector2Comparer(1e-4f));
        fixture.Steps(1);

        var step = fixture.World.Time.PhysicsStep;
        Assert.Equal(2f + 4f * step, gift.Position.X, 3);
        // Gravity changes the velocity before the position moves, so the first step already
        // travels with the reduced upward speed of 2 - 9.81 x step.
        Assert.Equal(3f + (2f - 9.81f * step) * step, gift.Position.Y, 3);
        Assert.Equal(gift.Position, gift.Transform.Position);
        Assert.True(gift.Transform.Rotation > 0f);
        Assert.Equal(RigidbodyType2D.Dynamic, gift.BodyType);
    }

    [Fact]
    public void Switching_a_falling_body_to_kinematic_holds_its_height_and_back_to_dynamic_lets_it_fall()
    {
        var fixture = new PhysicsFixture();
        var ball = fixture.Ball("Ball", new Vector2(0f, 10f));
        fixture.Steps(10);
        ball.IsKinematic = true;
        // Clearing the fall speed leaves nothing to move the body now that gravity ignores it, so
        // its position can be compared exactly.
        ball.Velocity = Vector2.Zero;
        var held = ball.Position;
        fixture.Steps(20);
        Assert.Equal(held, ball.Position);

        ball.IsKinematic = false;
        fixture.Steps(5);
        Assert.True(ball.Position.Y < held.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Gravity_scale_multiplies_the_worlds_gravity_for_one_body(float scale)
    {
        var fixture = new PhysicsFixture();
        var ball = fixture.Ball("Ball", new Vector2(0f, 100f));
        ball.GravityScale = scale;
        ball.AngularDrag = 0f;
        fixture.Steps(50);

        // Speed under constant gravity is g x scale x time: 50 steps last 1 s, so scale 2 gives
        // -19.62, scale 0 hovers and scale -1 rises.
        var seconds = 50 * fixture.World.Time.PhysicsStep;
        Assert.Equal(-9.81f * scale * seconds, ball.Velocity.Y, 2);
    }

    [Fact]
    public void Linear_drag_slows_a_body_down()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        var free = fixture.Ball("Free", new Vector2(0f, 0f));
        var dragged = fixture.Ball("Dragged", new Vector2(0f, 5f));
        // Both start alike, and the undragged body is the control: it must keep its speed of 5
        // while the other falls below 2 within the 50 steps.
        free.Velocity = dragged.Velocity = new Vector2(5f, 0f);
        dragged.LinearDrag = 2f;
        fixture.Steps(50);

        Assert.Equal(5f, free.Velocity.X, 3);
        Assert.True(dragged.Velocity.X < 2f);
    }

    [Fact]
    public void Mass_is_the_configured_one_unless_it_comes_from_density()
    {
        var fixture = new PhysicsFixture();
        var fixed_ = fixture.Box("Fixed", Vector2.Zero, new Vector2(2f, 2f));
        var auto = fixture.Box("Auto", new Vector2(5f, 0f), new Vector2(2f, 2f));
        auto.UseAutoMass = true;
        auto.SceneObject.GetComponent<BoxCollider2D>()!.Density = 3f;

        Assert.Equal(Rigidbody2D.DefaultMass, fixed_.Mass);
        // Density 3 times an area of 2 x 2 gives 12, without a step in between.
        Assert.Equal(12f, auto.Mass, 3);

        // The same push moves the light body twelve times as far.
        fixture.Physics.Gravity = Vector2.Zero;
        fixed_.AddImpulse(new Vector2(1f, 0f));
        auto.AddImpulse(new Vector2(1f, 0f));
        // Speed gained is impulse over mass, so equal pushes give 1/1 and 1/12. The ratio of 12
        // holds only while the default mass is 1.
        Assert.Equal(12f, fixed_.Velocity.X / auto.Velocity.X, 3);
    }

    [Fact]
    public void Freezing_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        var frozen = fixture.Box("Frozen", Vector2.Zero, Vector2.One);
        frozen.FreezeRotation = true;
        var free = fixture.Box("Free", new Vector2(5f, 0f), Vector2.One);
        // Each push acts half a unit right of its body's centre, in world coordinates, and so
        // would turn the body anticlockwise.
        frozen.AddForceAtPosition(new Vector2(0f, 10f), new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        free.AddForceAtPosition(new Vector2(0f, 10f), new Vector2(5.5f, 0f), ForceMode2D.Impulse);
        fixture.Steps(10);

        Assert.Equal(0f, frozen.Rotation);
        Assert.True(free.Rotation > 10f);
    }

    [Fact]
    public void A_kinematic_move_reaches_its_target_and_pushes_a_dynamic_body_on_the_way()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        var paddle = fixture.Box("Paddle", Vector2.Zero, new Vector2(0.5f, 2f), RigidbodyType2D.Kinematic);
        var ball = fixture.Ball("Ball", new Vector2(1f, 0f));
        for (var i = 1; i <= 20; i++)
        {
            // Each target is meant for the next step, so one step must follow every pair of calls.
            // The last pair leaves the paddle at x = 2, turned 20 degrees.
            paddle.MovePosition(new Vector2(0.1f * i, 0f));
            paddle.MoveRotation(i);
            fixture.Steps(1);
        }

        Assert.Equal(new Vector2(2f, 0f), paddle.Position, new Vector2Comparer(1e-4f));
        Assert.Equal(20f, paddle.Rotation, 3);
        // A move carries the body only to its target, so no speed remains afterwards to let the
        // paddle drift on.
        Assert.Equal(Vector2.Zero, paddle.Velocity);
        // The ball began at x = 1, inside the paddle's path, so being past 2 shows that it was
        // pushed ahead.
        Assert.True(ball.Position.X > 2f);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_found_and_collided_with_at_its_new_place()
    {
        var fixture = new PhysicsFixture();
        var shelf = fixture.Zone("Shelf", new Vector2(0f, 0f), new Vector2(4f, 0.2f), trigger: false);
        // Lets the simulation take in the shelf at its old place first, so the later move has a
        // stale position to replace.
        fixture.Steps(1);
        shelf.Transform.Position = new Vector2(10f, 0f);
        var ball = fixture.Ball("Ball", new Vector2(10f, 1f));
        fixture.Seconds(1f);

        Assert.Null(fixture.Physics.OverlapPoint(Vector2.Zero));
        Assert.Equal(shelf, fixture.Physics.OverlapPoint(new Vector2(11f, 0f)));
        // A free fall of 1 s would drop the ball almost 5 units, so staying above 0 means the
        // moved shelf caught it.
        Assert.True(ball.Position.Y > 0f);
    }

    [Fact]
    public void Adding_a_body_to_an_object_with_a_static_collider_makes_the_collider_move_with_it()
    {
        var fixture = new PhysicsFixture();
        var crate = fixture.Zone("Crate", new Vector2(0f, 5f), Vector2.One, trigger: false);
        fixture.Steps(2);
        Assert.Null(crate.AttachedRigidbody);
        Assert.Equal(5f, crate.Transform.Position.Y);

        // The collider already exists as a static one, so it has to be handed over to the new body
        // to fall with it.
        var body = crate.SceneObject.AddComponent<Rigidbody2D>();
        fixture.Steps(10);

        Assert.Equal(body, crate.AttachedRigidbody);
        Assert.True(crate.Transform.Position.Y < 5f);
        Assert.Equal(crate, fixture.Physics.OverlapPoint(crate.Transform.Position));

        // Without its body the collider stays where it fell, static again.
        fixture.World.Destroy(body);
        fixture.Steps(2);
        var restingAt = crate.Transform.Position;
        fixture.Steps(10);
        Assert.Null(crate.AttachedRigidbody);
        Assert.Equal(restingAt, crate.Transform.Position);
        Assert.Equal(crate, fixture.Physics.OverlapPoint(restingAt));
    }

    [Fact]
    public void Sleep_and_wake_up_are_reflected_and_a_woken_body_falls_again()
    {
        var fixture = new PhysicsFixture();
        var ball = fixture.Ball("Ball", new Vector2(0f, 5f));
        fixture.Steps(1);
        Assert.True(ball.IsAwake);

        ball.Sleep();
        // Read after Sleep, so ten further steps under gravity must not change it at all.
        var height = ball.Position.Y;
        fixture.Steps(10);
        Assert.True(ball.IsSleeping);
        Assert.Equal(height, ball.Position.Y);

        ball.WakeUp();
        fixture.Steps(10);
        Assert.True(ball.Position.Y < height);
    }

    [Fact]
    public void A_body_asleep_on_the_floor_switched_off_and_back_on_in_the_air_falls()
    {
        var fixture = new PhysicsFixture();
        fixture.Floor();
        var box = fixture.Box("Box", new Vector2(0f, 0.5f), Vector2.One);
        // Long enough for the box to settle and fall asleep, which the rest of the test relies on.
        fixture.Seconds(3f);
        Assert.True(box.IsSleeping);

        box.SceneObject.SetActive(false);
        // Moved while switched off. If the old sleep state survived, the box would hang in the air
        // at height 5.
        box.Transform.Position = new Vector2(0f, 5f);
        box.SceneObject.SetActive(true);
        fixture.Steps(10);

        Assert.True(box.IsAwake);
        Assert.True(box.Position.Y < 5f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_body_flagged_for_continuous_collision_is_stopped_by_a_thin_floor_at_high_speed(bool continuous, bool stopped)
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        fixture.Floor();
        var bullet = fixture.Ball("Bullet", new Vector2(0f, 3f), 0.1f);
        bullet.ContinuousCollision = continuous;
        // At 300 units a second a 0.02 s step covers 6 units, so the ball would go from 3 to -3
        // and never overlap the floor at a step's end. Only the continuous check catches the
        // crossing.
        bullet.Velocity = new Vector2(0f, -300f);
        fixture.Steps(5);

        Assert.Equal(stopped, bullet.Position.Y > -0.5f);
    }

    [Fact]
    public void A_fast_swept_body_flies_through_a_trigger_unslowed()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        var zone = fixture.Zone("Zone", new Vector2(0f, 5f), new Vector2(4f, 0.05f));
        var bullet = fixture.Ball("Bullet", Vector2.Zero, 0.1f);
        bullet.ContinuousCollision = true;
        bullet.LinearDrag = 0f;
        bullet.Velocity = new Vector2(0f, 100f);
        fixture.Steps(5);

        Assert.Equal(100f, bullet.Velocity.Y, 3);
        // Five steps of 0.02 s at speed 100 cover 10 units, so the sweep did not stop at the zone
        // on the way.
        Assert.Equal(10f, bullet.Position.Y, 1);
    }

    [Fact]
    public void Bounds_cover_the_shape_where_the_simulation_holds_it()
    {
        var fixture = new PhysicsFixture();
        var box = fixture.Zone("Box", new Vector2(2f, 1f), new Vector2(2f, 1f), trigger: false);
        box.Transform.Rotation = 90f;
        fixture.Steps(1);
        var bounds = box.Bounds;
        Assert.Equal(new Vector2(2f, 1f), bounds.Center, new Vector2Comparer(1e-3f));
        // The quarter turn swaps the sides: a 2 x 1 box covers 1 x 2 along the world axes, about
        // the same centre.
        Assert.Equal(new Vector2(1f, 2f), bounds.Size, new Vector2Comparer(0.05f));

        var body = fixture.Ball("Ball", new Vector2(-3f, 0f), 0.5f);
        Assert.Equal(new Vector2(1f, 1f), body.Bounds.Size, new Vector2Comparer(0.05f));
    }

    [Fact]
    public void A_scaled_object_scales_its_collider()
    {
        var fixture = new PhysicsFixture();
        var box = fixture.Zone("Box", Vector2.Zero, Vector2.One, trigger: false);
        // A negative scale mirrors the shape but must still give a positive size.
        box.Transform.LocalScale = new Vector2(-3f, 2f);
        fixture.Steps(1);

        Assert.Equal(new Vector2(3f, 2f), box.Bounds.Size, new Vector2Comparer(0.05f));
        // The point lies within the scaled half extents of 1.5 and 1, but outside the unscaled
        // 0.5, so queries must use the scaled shape.
        Assert.Equal(box, fixture.Physics.OverlapPoint(new Vector2(1.4f, 0.9f)));
    }
}
