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

        FlightPrediction.Predict(start, velocity, test.Physics.Gravity * gravityScale, drag, step, predicted);

        var first = test.World.Time.PhysicsStepCount;
        for (var i = 0; i < Steps; i++)
        {
            test.Host.Step();
            Assert.Equal(first + i + 1, test.World.Time.PhysicsStepCount);
            Assert.Equal(predicted[i], body.Position, new Vector2Tolerance(tolerance));
        }
    }

    [Fact]
    public void The_preview_shows_while_aiming_limits_its_sideways_part_and_goes_with_the_throw()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        Assert.False(rig.Line.Enabled);

        // Half the screen to the right: axes (1, 0.1); the preview limits the sideways part to 0.2.
        rig.Press();
        rig.DragBy(new Vector2(rig.ScreenWidth / 2f, 0f));
        rig.Host.Step();

        Assert.True(rig.Line.Enabled);
        Assert.Equal(ThrowInputDisplay.DefaultPositionCount, rig.Line.Points.Count);
        var step = ThrowInputDisplay.DefaultCalculationTimestep;
        var firstStep = new Vector2(0.2f, 0.1f) * GiftThrower.DefaultThrowSpeed * step + test.Physics.Gravity * step * step;
        Assert.Equal(rig.ThrowPoint.Position + firstStep, rig.Line.Points[0], new Vector2Tolerance(1e-4f));
        // Ten points a tenth of a second apart cover one second of flight.
        Assert.Equal(rig.ThrowPoint.Position.X + 0.2f * GiftThrower.DefaultThrowSpeed, rig.Line.Points[^1].X, 1e-3f);
        Assert.Equal(1f, rig.Line.Color.A, 1e-5f);
        Assert.Equal(rig.Display.lineLength / ThrowInputDisplay.POINT_COUNT * 0.1f, rig.Line.StartWidth, 1e-5f);

        rig.Release();
        rig.Host.Step();
        Assert.False(rig.Thrower.Aiming);
        Assert.False(rig.Line.Enabled);
        Assert.Empty(rig.Line.Points);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f)] // shorter than 0.25: fully transparent
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0.375f, 0.5f, 0.5f)] // length 0.625, half way from 0.25 to 1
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
        rig.Line.SceneObject.AddComponent<ThrowDisplayAnimation>();
        var shares = new List<float>();
        Gradient? shown = null;
        var frames = 0;
        while (shares.Count < 16)
        {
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
        Assert.InRange(perStep, ThrowDisplayAnimation.DefaultDelay, ThrowDisplayAnimation.DefaultDelay * 1.25f);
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
        for (var i = 0; i < 60; i++)
        {
            rig.DragBy(new Vector2(i, -i));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 60; i < 120; i++)
        {
            rig.DragBy(new Vector2(i % 60, -(i % 60)));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Line.Enabled);
    }

    /// <summary>The share of the line that shows: where the gradient turns clear, or 1 when it never does.</summary>
    private static float RevealedShare(Gradient gradient)
    {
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
