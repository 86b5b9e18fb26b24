/*
 * Runs small physics scenes through PhysicsFixture and checks how frames, physics steps and
 * positions relate. The tests build a scene, read counters or positions as a baseline, step on and
 * compare with it. RunScene builds the seeded scene and folds its final poses into one hash, so
 * two whole runs compare as two numbers. FrameCounter counts frame updates separately from the
 * world's own clock.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class SimulationLoopTests
{
    /// <summary>Hash of the pose bits of every body after 600 steps of the scene below; changes only if the simulation does.</summary>
    private const ulong ExpectedSceneHash = 9296124066989034984UL;

    [Fact]
    public void Time_scale_zero_stops_the_simulation_without_stalling_the_loop()
    {
        var fixture = new PhysicsFixture();
        var ball = fixture.Ball("Ball", new Vector2(0f, 10f));
        var frameCounter = fixture.Object("Counter", Vector2.Zero).AddComponent<FrameCounter>();
        fixture.Steps(5);
        var position = ball.Position;
        var steps = fixture.World.Time.PhysicsStepCount;
        var frames = fixture.World.Time.FrameCount;

        fixture.World.Time.TimeScale = 0f;
        // Thirty frames pass with time scaled by 0: the frame count grows by 30 while the physics
        // step count and the ball stay put.
        fixture.Host.Step(30);

        Assert.Equal(steps, fixture.World.Time.PhysicsStepCount);
        Assert.Equal(frames + 30, fixture.World.Time.FrameCount);
        Assert.True(frameCounter.Frames >= 30);
        Assert.Equal(position, ball.Position);

        fixture.World.Time.TimeScale = 1f;
        fixture.Steps(5);
        Assert.True(ball.Position.Y < position.Y);
    }

    [Fact]
    public void A_long_frame_runs_capped_catch_up_steps()
    {
        var fixture = new PhysicsFixture();
        var ball = fixture.Ball("Ball", new Vector2(0f, 10f));
        fixture.Steps(1);
        var steps = fixture.World.Time.PhysicsStepCount;

        // A 0.3 second frame owes more physics steps than one frame may run, so the count rises by
        // just MaximumStepsPerFrame and RunningSlowly is set.
        fixture.Host.FrameSeconds = 0.3f;
        fixture.Host.Step();

        Assert.Equal(steps + fixture.World.Time.MaximumStepsPerFrame, fixture.World.Time.PhysicsStepCount);
        Assert.True(fixture.World.Time.RunningSlowly);
        Assert.Equal(fixture.Physics.StepCount, fixture.World.Time.PhysicsStepCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.World.Time.PhysicsStep = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Physics.Step(0f));
    }

    [Fact]
    public void A_first_crowd_of_contacts_is_met_without_allocating()
    {
        // A hundred balls land on the floor together in the world's first steps: more contacts at once than ever before.
        var fixture = new PhysicsFixture();
        fixture.Floor(0f, 40f);
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 100; i++)
        {
            // Places run from x = -30 to -30 + 99 * 0.6 = 29.4 at one height, so the balls land
            // together.
            balls.Add(fixture.Ball("Ball " + i, new Vector2(-30f + i * 0.6f, 0.5f)));
        }

        fixture.Steps(1);
        // Counting starts after the first step, which keeps the scene's set-up out of it, and
        // covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        fixture.Steps(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(balls, ball => Assert.InRange(ball.Position.Y, 0.2f, 0.3f));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_same_seed_gives_the_same_simulation()
    {
        var first = RunScene(seed: 7);
        var second = RunScene(seed: 7);

        Assert.Equal(first, second);
        // Two equal runs would miss a change that shifts both alike; the stored hash catches it.
        Assert.Equal(ExpectedSceneHash, first);
    }

    /// <summary>Boxes and balls dropped at seeded places onto an edge floor, beside a bar turned by a hinge motor.</summary>
    private static ulong RunScene(int seed)
    {
        var fixture = new PhysicsFixture(seed);
        fixture.Floor(0f, 10f);
        var random = fixture.World.Random;
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 12; i++)
        {
            // Draw order is part of the scene: x, then the radius for even i, then the spin. Balls
            // take three draws and boxes two, so an added or moved draw changes what follows it,
            // and with it the hash.
            var position = new Vector2((float)(random.NextDouble() * 8.0 - 4.0), 2f + i * 0.8f);
            bodies.Add(i % 2 == 0
                ? fixture.Ball("Ball" + i, position, 0.2f + (float)random.NextDouble() * 0.2f)
                : fixture.Box("Box" + i, position, new Vector2(0.4f, 0.3f)));
            bodies[^1].AngularVelocity = (float)(random.NextDouble() * 360.0 - 180.0);
        }

        var bar = fixture.Box("Bar", new Vector2(0f, 1.2f), new Vector2(3f, 0.2f));
        var hinge = bar.SceneObject.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(120f, 500f);
        bodies.Add(bar);

        fixture.Steps(600);

        // The mix runs in list order with the bar last, so reordering the bodies can change the
        // hash.
        var hash = PoseHash.Start;
        foreach (var body in bodies)
        {
            hash = PoseHash.Mix(hash, body.Position.X);
            hash = PoseHash.Mix(hash, body.Position.Y);
            hash = PoseHash.Mix(hash, body.Rotation);
        }

        return hash;
    }

    private sealed class FrameCounter : Engine.Scenes.Component, Engine.Scenes.IFrameUpdate
    {
        public int Frames { get; private set; }

        public void OnFrame() => Frames++;
    }
}
