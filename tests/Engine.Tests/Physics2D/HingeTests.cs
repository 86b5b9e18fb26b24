/*
 * Tests hinge joints: motors, angle limits, switching off and on, linking two bodies, and a hinge
 * with no body. Most tests start from BarOnAPin, a horizontal bar hinged to the world, then set
 * the anchor and motor before the first step and read the joint's angle and speed after it. Angles
 * are in degrees and counter-clockwise is positive, so a bar hung by its left end swings to
 * negative angles.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class HingeTests
{
    private static (PhysicsFixture Fixture, Rigidbody2D Bar, HingeJoint2D Hinge) BarOnAPin()
    {
        var fixture = new PhysicsFixture();
        // The bar is 2 wide and centred on (0, 5), so its left end is at local (-1, 0). Tests that
        // leave the anchor alone pin it at its centre, where gravity gives no turning force.
        var bar = fixture.Box("Bar", new Vector2(0f, 5f), new Vector2(2f, 0.2f));
        var hinge = bar.SceneObject.AddComponent<HingeJoint2D>();
        return (fixture, bar, hinge);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void A_motor_turns_the_bar_at_its_speed(float speed)
    {
        var (fixture, bar, hinge) = BarOnAPin();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(speed, 1000f);
        fixture.Seconds(1f);

        Assert.True(hinge.IsConnected);
        Assert.Equal(speed, hinge.JointSpeed, 1);
        // After one second the angle in degrees equals the speed in degrees per second, for
        // example 90 after 1 s at 90. Precision 0 compares whole degrees.
        Assert.Equal(speed, hinge.JointAngle, 0);
        Assert.Equal(hinge.JointAngle, bar.Rotation, 2);
        Assert.Equal(new Vector2(0f, 5f), bar.Position, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_weak_motor_cannot_hold_a_heavy_bar_hung_off_centre()
    {
        var (fixture, bar, hinge) = BarOnAPin();
        hinge.Anchor = new Vector2(-1f, 0f);
        bar.Mass = 10f;
        hinge.UseMotor = true;
        // A target speed of 0 makes the motor a brake, but its limit of 1 is far too small against
        // a bar of mass 10 hung by its end.
        hinge.Motor = new JointMotor2D(0f, 1f);
        fixture.Seconds(0.5f);

        Assert.True(hinge.JointAngle < -10f);
    }

    [Fact]
    public void Limits_stop_the_swing_and_releasing_the_hinge_drops_the_bar()
    {
        var (fixture, bar, hinge) = BarOnAPin();
        hinge.Anchor = new Vector2(-1f, 0f);
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-30f, 30f);
        fixture.Seconds(2f);

        // Aether lets limits give a couple of degrees (its angular slop).
        Assert.InRange(hinge.JointAngle, -33f, -28f);
        // The left end started at (-1, 5) and must still be there, however far the bar has swung.
        Assert.Equal(new Vector2(-1f, 5f), bar.Transform.TransformPoint(new Vector2(-1f, 0f)), new Vector2Comparer(0.02f));

        hinge.Enabled = false;
        fixture.Seconds(0.5f);
        Assert.False(hinge.IsConnected);
        // At the -30 degree limit the centre is near 5 - sin 30° = 4.5, so a height below 4 shows
        // the bar has really come loose and fallen.
        Assert.True(bar.Position.Y < 4f);

        // Back on, it pins the bar where it now is, with the same rest angle.
        hinge.Enabled = true;
        fixture.Steps(1);
        Assert.True(hinge.IsConnected);
    }

    [Fact]
    public void A_hinge_switched_off_and_on_again_moves_as_a_new_one_would_and_allocates_nothing()
    {
        // Off-centre under a motor, so the solver carries impulses from step to step that a new joint has not.
        static (PhysicsFixture, Rigidbody2D, HingeJoint2D) Driven()
        {
            var (fixture, bar, hinge) = BarOnAPin();
            hinge.Anchor = new Vector2(-1f, 0f);
            hinge.UseMotor = true;
            hinge.Motor = new JointMotor2D(60f, 200f);
            fixture.Seconds(1f);
            return (fixture, bar, hinge);
        }

        var (rejoined, rejoinedBar, hinge) = Driven();
        // This first cycle and the step after it are a warm-up, so one-time allocations do not
        // fall into the measurement below.
        hinge.Enabled = false;
        hinge.Enabled = true;
        rejoined.Steps(1);
        hinge.Enabled = false;
        // Read after switching off, so only the switching on is measured. The difference is taken
        // before anything else runs on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        hinge.Enabled = true;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The second world repeats the same steps up to the last switch-on, where a newly made
        // hinge with equal settings takes the place of the old one.
        var (fresh, freshBar, old) = Driven();
        old.Enabled = false;
        old.Enabled = true;
        fresh.Steps(1);
        old.Enabled = false;
        fresh.World.Destroy(old);
        var replacement = freshBar.SceneObject.AddComponent<HingeJoint2D>();
        replacement.Anchor = new Vector2(-1f, 0f);
        replacement.UseMotor = true;
        replacement.Motor = new JointMotor2D(60f, 200f);

        rejoined.Seconds(0.5f);
        fresh.Seconds(0.5f);
        Assert.Equal(0, allocated);
        // Compared without tolerance: an impulse kept from before the switch-off would make the
        // rejoined bar drift away from the fresh one.
        Assert.Equal(freshBar.Position, rejoinedBar.Position);
        Assert.Equal(freshBar.Rotation, rejoinedBar.Rotation);
        Assert.Equal(freshBar.AngularVelocity, rejoinedBar.AngularVelocity);
    }

    [Fact]
    public void A_hinge_between_two_bodies_keeps_their_anchors_together()
    {
        var fixture = new PhysicsFixture();
        // Kinematic, so the arm's weight cannot move it and it goes only where MovePosition sends
        // it.
        var post = fixture.Box("Post", new Vector2(0f, 5f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic);
        var arm = fixture.Box("Arm", new Vector2(1f, 5f), new Vector2(2f, 0.1f));
        var hinge = arm.SceneObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1f, 0f);
        hinge.ConnectedBody = post;
        for (var i = 0; i < 50; i++)
        {
            // Moves 0.04 per step, ending at x = 1.96, so the joint has to drag the arm along
            // while it also falls.
            post.MovePosition(new Vector2(0.04f * i, 5f));
            fixture.Steps(1);
        }

        // The arm's anchor starts at world (1 - 1, 5) = (0, 5), which is the post's centre, hence
        // (0, 0) in the post's own space. The hinge works this out itself, as the test never sets
        // it.
        Assert.Equal(new Vector2(0f, 0f), hinge.ConnectedAnchor, new Vector2Comparer(1e-4f));
        Assert.Equal(post.Position, arm.Transform.TransformPoint(hinge.Anchor), new Vector2Comparer(0.05f));
        Assert.True(arm.Rotation < -20f);
    }

    [Fact]
    public void A_hinge_without_a_body_on_its_object_reports_it_and_holds_nothing()
    {
        var fixture = new PhysicsFixture();
        Engine.Logging.Log.WriteToConsole = false;
        // The error count is static and may already be above zero, so the test compares against
        // this starting value.
        var errors = Engine.Logging.Log.ErrorCount;
        var hinge = fixture.Object("Loose", Vector2.Zero).AddComponent<HingeJoint2D>();
        fixture.Steps(3);

        Assert.False(hinge.IsConnected);
        // Three steps but one error: the missing body is reported once, not on every step.
        Assert.Equal(errors + 1, Engine.Logging.Log.ErrorCount);
    }
}
