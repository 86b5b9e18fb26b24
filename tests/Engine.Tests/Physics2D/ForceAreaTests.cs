/*
 * Tests areas that push or pull bodies inside a trigger zone. Each test takes a world without
 * gravity, adds a force component to the zone's object, runs a few steps and reads velocities. As
 * the balls start at rest, any velocity they gain must come from the area.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class ForceAreaTests
{
    private static PhysicsFixture Weightless()
    {
        var fixture = new PhysicsFixture();
        // With gravity on, every ball would gain downward speed, and the checks for exactly zero
        // or sideways-only motion would fail.
        fixture.Physics.Gravity = Vector2.Zero;
        return fixture;
    }

    [Theory]
    [InlineData(ForceFalloff2D.Constant)]
    [InlineData(ForceFalloff2D.InverseLinear)]
    [InlineData(ForceFalloff2D.InverseSquare)]
    public void Suction_pulls_bodies_inside_toward_the_centre(ForceFalloff2D falloff)
    {
        var fixture = Weightless();
        var zone = fixture.Zone("Suction", new Vector2(0f, 0f), new Vector2(6f, 6f));
        var suction = zone.SceneObject.AddComponent<PointForceArea2D>();
        suction.Magnitude = 5f;
        suction.Falloff = falloff;
        var right = fixture.Ball("Right", new Vector2(2f, 0f));
        var above = fixture.Ball("Above", new Vector2(0f, 2f));
        // The zone reaches x = 3 and this ball's left edge is at 4.75, so it never touches the
        // area and must stay exactly at rest.
        var outside = fixture.Ball("Outside", new Vector2(5f, 0f));
        fixture.Steps(10);

        Assert.True(right.Velocity.X < -0.1f, $"right moves at {right.Velocity}");
        // The ball lies on the x axis through the centre, so a pull aimed at the centre has no y
        // part.
        Assert.Equal(0f, right.Velocity.Y, 4);
        Assert.True(above.Velocity.Y < -0.1f, $"above moves at {above.Velocity}");
        Assert.Equal(Vector2.Zero, outside.Velocity);
    }

    [Fact]
    public void A_closer_body_is_pulled_harder_under_an_inverse_falloff()
    {
        var fixture = Weightless();
        var zone = fixture.Zone("Suction", Vector2.Zero, new Vector2(10f, 10f));
        var suction = zone.SceneObject.AddComponent<PointForceArea2D>();
        suction.Falloff = ForceFalloff2D.InverseSquare;
        var near = fixture.Ball("Near", new Vector2(1f, 0f));
        var far = fixture.Ball("Far", new Vector2(-3f, 0f));
        fixture.Steps(3);

        // Distances are 1 and 3, so an inverse square pull differs about 9 times and an inverse
        // linear one only about 3. The factor 4 tells the two apart. The near ball moves toward
        // negative x, hence the minus sign.
        Assert.True(-near.Velocity.X > far.Velocity.X * 4f);
    }

    [Fact]
    public void Wind_pushes_bodies_in_its_area_along_its_angle_and_skips_masked_layers()
    {
        var fixture = Weightless();
        var zone = fixture.Zone("Wind", Vector2.Zero, new Vector2(10f, 10f));
        var wind = zone.SceneObject.AddComponent<DirectionalForceArea2D>();
        wind.Magnitude = 4f;
        // 180 degrees points along negative x, which the leaf's velocity confirms.
        wind.ForceAngle = 180f;
        wind.LayerMask = LayerMask.FromLayer(0);
        var leaf = fixture.Ball("Leaf", new Vector2(1f, 1f));
        var shielded = fixture.Ball("Shielded", new Vector2(-1f, -1f));
        // The mask holds only layer 0, where the leaf stays by default; layer 5 is outside it, so
        // this ball feels nothing although it is inside the zone.
        shielded.SceneObject.Layer = 5;
        fixture.Steps(10);

        Assert.True(leaf.Velocity.X < -0.1f);
        Assert.Equal(0f, leaf.Velocity.Y, 4);
        Assert.Equal(Vector2.Zero, shielded.Velocity);
    }

    [Fact]
    public void Wind_turns_with_its_object_unless_its_angle_is_global()
    {
        var fixture = Weightless();
        var zone = fixture.Zone("Wind", Vector2.Zero, new Vector2(10f, 10f));
        // The wind's own angle is left at its default, which points along the object's x axis.
        // Turning the object by 90 degrees therefore makes it blow along positive y.
        zone.Transform.Rotation = 90f;
        var wind = zone.SceneObject.AddComponent<DirectionalForceArea2D>();
        var leaf = fixture.Ball("Leaf", Vector2.Zero);
        fixture.Steps(5);
        Assert.True(leaf.Velocity.Y > 0.1f);
        Assert.Equal(0f, leaf.Velocity.X, 3);

        wind.UseGlobalAngle = true;
        // Clears the upward speed gained in the first half; otherwise it would persist without
        // gravity and fail the y check below.
        leaf.Velocity = Vector2.Zero;
        fixture.Steps(5);
        Assert.True(leaf.Velocity.X > 0.1f);
        Assert.Equal(0f, leaf.Velocity.Y, 3);
    }

    [Fact]
    public void A_body_with_two_colliders_inside_is_pushed_once()
    {
        var fixture = Weightless();
        var zone = fixture.Zone("Wind", Vector2.Zero, new Vector2(10f, 10f));
        zone.SceneObject.AddComponent<DirectionalForceArea2D>().Magnitude = 10f;
        var single = fixture.Ball("Single", new Vector2(0f, 2f));
        var twin = fixture.Ball("Twin", new Vector2(0f, -2f));
        var second = twin.SceneObject.AddComponent<CircleCollider2D>();
        // Shifted by 0.5 so the two circles differ in place, yet both lie well inside the zone. A
        // force applied per collider rather than per body would give the twin about twice the
        // speed of the single ball.
        second.Offset = new Vector2(0.5f, 0f);
        fixture.Steps(5);

        Assert.Equal(single.Velocity.X, twin.Velocity.X, 4);
    }

    [Fact]
    public void An_area_switched_on_around_a_resting_body_acts_on_it_and_stops_when_switched_off()
    {
        var fixture = Weightless();
        var zone = fixture.Zone("Wind", Vector2.Zero, new Vector2(10f, 10f));
        var wind = zone.SceneObject.AddComponent<DirectionalForceArea2D>();
        wind.Enabled = false;
        var leaf = fixture.Ball("Leaf", Vector2.Zero);
        fixture.Steps(5);
        Assert.Equal(Vector2.Zero, leaf.Velocity);

        wind.Enabled = true;
        fixture.Steps(5);
        var pushed = leaf.Velocity;
        Assert.True(pushed.X > 0.1f);

        wind.Enabled = false;
        fixture.Steps(5);
        // Compared exactly: with no gravity and the wind off, nothing may change the velocity any
        // more.
        Assert.Equal(pushed, leaf.Velocity);
    }
}
