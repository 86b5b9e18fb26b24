/*
 * Checks the aim preview against real flights and against what the line shows. The path tests let
 * `FlightPrediction` fill an array first and then step a real body through the same physics to
 * compare positions. The display tests press, drag and release through a `ThrowRig` and read the
 * line's points, colour and gradient. Predictions have to be made before the world is stepped,
 * because stepping changes the body they start from.
 */
using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Pellam.Tests.Support;

namespace Pellam.Tests.Gameplay;

public sealed class AimDisplayTests
{
    // The preview, stepped at the physics step, lies on the path the physics flies the body along.
    [Theory]
    [InlineData(1f, 0f, 1e-3f)]
    [InlineData(0.5f, 0f, 1e-3f)]
    [InlineData(1f, 0.4f, 0.02f)]
    public void The_prediction_follows_the_flight_of_the_physics(float gravityScale, float drag, float tolerance)
    {
        using var test = new GameTestWorld();
        var start = new Vector2(0f, 5f);
        var velocity = new Vector2(3f, 4f);
        var ball = test.World.CreateObject("Ball");
        ball.Transform.Position = start;
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var body = ball.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        body.LinearDrag = drag;
        body.Velocity = velocity;
        const int Steps = 50;
        var step = test.World.Time.PhysicsStep;
        var predicted = new Vector2[Steps];

        // Gravity goes in already scaled, while the body applies its own scale. Entry i holds the
        // position after i + 1 steps, so the start itself is not in the array.
        FlightPrediction.Predict(start, velocity, test.Physics.Gravity * gravityScale, drag, step, predicted);

        var first = test.World.Time.PhysicsStepCount;
        for (var i = 0; i < Steps; i++)
        {
            test.Host.Step();
            // One host step has to be exactly one physics step, or `predicted[i]` would be
            // compared with the wrong moment.
            Assert.Equal(first + i + 1, test.World.Time.PhysicsStepCount);
            Assert.Equal(predicted[i], body.Position, new Vector2Tolerance(tolerance));
        }
    }

    [Fact]
    public void The_preview_follows_the_whole_throw_to_the_first_contact_and_goes_with_the_throw()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        // Every layer except the gift's own, so the path is not cut short by the gift that is
        // about to be thrown.
        rig.Display.contactMask = ~LayerMask.FromLayer(ThrowRig.GiftLayer).Value;
        Assert.False(rig.Line.Enabled);

        // Half the screen to the right: axes (1, 0.1), drawn as thrown (no sideways limit the flight does not have).
        rig.Press();
        rig.DragBy(new Vector2(rig.ScreenWidth / 2f, 0f));
        rig.Host.Step();

        Assert.True(rig.Line.Enabled);
        var path = rig.Display.PredictedPath;
        var step = test.World.Time.PhysicsStep;
        // Gravity changes the velocity before the body moves, so the first step falls by g * step
        // * step and not by half of that.
        var firstStep = new Vector2(1f, 0.1f) * GiftThrower.DEFAULT_THROW_SPEED * step + test.Physics.Gravity * step * step;
        Assert.Equal(rig.ThrowPoint.Position + firstStep, path[0], new Vector2Tolerance(1e-4f));

        // The path ends where the gift would meet the floor, and the dots run along it to that point.
        Assert.NotNull(rig.Display.PredictedContact);
        // The path follows the gift's position and not its touching edge, so it may end up to 0.5
        // above the floor.
        Assert.InRange(path[^1].Y, ThrowRig.FloorY - 0.05f, ThrowRig.FloorY + 0.5f);
        Assert.Equal(path[^1], rig.Line.Points[^1]);
        Assert.True(rig.Line.Points.Count > 3, "the dots cover the whole path");
        Assert.Equal(1f, rig.Line.Color.A, 1e-5f);

        rig.Release();
        rig.Host.Step();
        Assert.False(rig.Thrower.Aiming);
        Assert.False(rig.Line.Enabled);
        // Hiding the line is not enough: the points go too, so no old path is left for the next
        // aim.
        Assert.Empty(rig.Line.Points);
    }

    [Fact]
    public void The_preview_bends_with_the_wind_the_flight_meets()
    {
        using var test = new GameTestWorld();
        var start = new Vector2(0f, 5f);
        var wind = test.World.CreateObject("Wind");
        // With the size below, the area covers x from 0 to 4 and y from 2 to 8, so the ball starts
        // on its left edge and flies into it.
        wind.Transform.Position = new Vector2(2f, 5f);
        var box = wind.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4f, 6f);
        box.IsTrigger = true;
        var area = wind.AddComponent<DirectionalForceArea2D>();
        area.Magnitude = 4f;
        // 180 degrees points left, against the ball's sideways speed of 3.
        area.ForceAngle = 180f;
        var ball = test.World.CreateObject("Ball");
        ball.Transform.Position = start;
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var body = ball.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(3f, 4f);
        var forces = new FlightForces();
        // Gathering without a part comes first, to show that it is accepted and does not keep the
        // next call from finding the wind.
        forces.Gather(null);
        var part = wind.AddComponent<MapPart>();
        forces.Gather(part);
        var predicted = new Vector2[60];
        // The velocity is read from the body here, before the first step changes it. `Reach`
        // equals the ball's radius.
        var setup = new FlightSetup { Start = start, Velocity = body.Velocity, Gravity = test.Physics.Gravity, Step = test.World.Time.PhysicsStep, Mass = body.Mass, Reach = 0.1f, Forces = forces };
        FlightPrediction.Trace(setup, predicted, out _);

        // 60 steps of 0.02 s at a speed of 3 make the 3.6 used below.
        for (var i = 0; i < predicted.Length; i++)
        {
            test.Host.Step();
        }

        // Without the wind the ball would be 3.6 m to the right; the prediction and the flight agree on the push.
        Assert.True(body.Position.X < start.X + 3.6f - 0.5f, $"the wind did not push the ball ({body.Position})");
        Assert.Equal(predicted[^1], body.Position, new Vector2Tolerance(0.12f));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f)] // shorter than 0.25: fully transparent
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0.225f, 0.3f, 0.5f)] // length 0.375, half way from 0.25 to 0.5
    [InlineData(0.3f, 0.4f, 1f)] // half the longest drag and more: opaque
    [InlineData(0.6f, 0.8f, 1f)]
    public void The_preview_fades_in_with_the_throw_strength(float x, float y, float alpha)
    {
        Assert.Equal(alpha, ThrowInputDisplay.Visibility(x, y), 1e-5f);
    }

    [Fact]
    public void The_reveal_grows_a_step_every_delay_shows_the_whole_path_and_starts_over()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        // Nothing is pressed in this test: the reveal runs on its own, without an aim.
        rig.Line.SceneObject.AddComponent<ThrowDisplayAnimation>();
        var shares = new List<float>();
        Gradient? shown = null;
        var frames = 0;
        while (shares.Count < 16)
        {
            // A step is recognised by a new gradient object and not by a new share, so the six
            // steps that all show the whole line are still counted one by one.
            if (!ReferenceEquals(shown, rig.Line.Gradient))
            {
                shown = rig.Line.Gradient;
                shares.Add(RevealedShare(shown));
            }

            test.Host.Step();
            frames++;
        }

        // A step about every delay (frames last one physics step here).
        var perStep = frames / 15f * test.World.Time.PhysicsStep;
        // A step can happen only on a frame, so it may come a little after its delay but not
        // before it; hence the room on the upper side alone.
        Assert.InRange(perStep, ThrowDisplayAnimation.DefaultDelay, ThrowDisplayAnimation.DefaultDelay * 1.25f);
        // The first gradient seen already shows 0.2. The full line is held for six steps, and the
        // next round starts at 0.1.
        float[] expected = [0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f, 1f, 1f, 1f, 1f, 0.1f, 0.2f];
        Assert.Equal(expected, shares, new FloatTolerance(0.011f));
    }

    [Fact]
    public void Aiming_allocates_nothing_per_frame()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        rig.Line.SceneObject.AddComponent<ThrowDisplayAnimation>();
        rig.Press();
        // Warm-up: one-time allocations and growing buffers happen here, before the measurement.
        for (var i = 0; i < 60; i++)
        {
            rig.DragBy(new Vector2(i, -i));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 60; i < 120; i++)
        {
            // Repeats the offsets 0 to 59 of the warm-up, so no drag is longer than one already
            // seen and no buffer has a reason to grow.
            rig.DragBy(new Vector2(i % 60, -(i % 60)));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a hidden line would allocate nothing either.
        Assert.True(rig.Line.Enabled);
    }

    /// <summary>The share of the line that shows: where the gradient turns clear, or 1 when it never does.</summary>
    private static float RevealedShare(Gradient gradient)
    {
        // Looks in steps of 0.01 and returns the last position that still shows. When 0.21 is the
        // first clear one the share is 0.2, which is why the caller allows an error of 0.011.
        for (var i = 0; i <= 100; i++)
        {
            if (gradient.Evaluate(i / 100f).A < 0.5f)
            {
                return (i - 1) / 100f;
            }
        }

        return 1f;
    }
}
