/*
 * Compares the engine's 2D physics adapter with the Aether library stepped directly, and measures
 * the adapter's allocations in two further workloads. Run warms up an AdapterScene and a RawScene
 * built from the same start positions, launch velocities and material values, then times them in
 * alternating rounds. Contact events are counted in a static field shared by the ContactCounter
 * components, so the events figure has to be read before the fast-body and mixed-scene
 * measurements add to it. The fast body joins the AdapterScene already in use, while
 * MeasureMixedScene builds a world of its own.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pellam.Bench.Physics;

/// <summary>
/// The engine's physics adapter against Aether stepped directly, on the same 50 awake bodies bouncing in a
/// closed box with contact callbacks: the adapter's overhead, its allocations per step and its step time.
/// Also what a fast body with continuous collision costs in allocations while it is fast.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int BodyCount = 50;
    private const int Columns = 10;
    private const int MeasuredSteps = 10_000;
    private const int WarmUpSteps = 1_000;
    private const int Rounds = 3;
    private const int Seed = 12345;
    private const float Step = 0.02f;
    private const float HalfRoom = 6f;
    private const float BodySize = 0.4f;
    private const float Density = 1f;
    /// <summary>
    /// Drag and friction are the adapter's own defaults; the raw scene sets them explicitly so that
    /// both simulate alike.
    /// </summary>
    private const float AngularDrag = Rigidbody2D.DefaultAngularDrag;
    private const float Friction = PhysicsMaterial2D.DefaultFriction;
    private const float Bounciness = 0.5f;
    private const float LaunchSpeed = 6f;
    private const float FastSpeed = 60f;
    private const int FastSteps = 200;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var adapter = new AdapterScene();
        var raw = new RawScene();
        // Both scenes warm up first, so that first-call costs and the early growth of buffers stay
        // out of the timed rounds.
        adapter.Run(WarmUpSteps);
        raw.Run(WarmUpSteps);

        // The fastest of three rounds is kept for each scene, since interruptions from the rest of
        // the machine only add time. Bytes take the opposite choice, the largest round, so an
        // allocation in any round shows.
        var bestAdapter = double.MaxValue;
        var bestRaw = double.MaxValue;
        long adapterBytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            Measure.Settle();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            adapter.Run(MeasuredSteps);
            bestAdapter = Math.Min(bestAdapter, Stopwatch.GetElapsedTime(started).TotalSeconds);
            adapterBytes = Math.Max(adapterBytes, GC.GetAllocatedBytesForCurrentThread() - before);

            Measure.Settle();
            started = Stopwatch.GetTimestamp();
            raw.Run(MeasuredSteps);
            bestRaw = Math.Min(bestRaw, Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        report.Add("physics.adapter_ratio", bestAdapter / bestRaw, "x");
        report.Add("physics.alloc_bytes_per_step", (double)adapterBytes / MeasuredSteps, "B");
        // Seconds for 10,000 steps become microseconds per step: 0.5 s / 10,000 * 1e6 = 50 us.
        report.Add("physics.step_mean_us", bestAdapter / MeasuredSteps * 1e6, "us");
        report.Add("physics.raw_step_mean_us", bestRaw / MeasuredSteps * 1e6, "us");
        // Both totals include the warm-up: 1,000 + 3 * 10,000 = 31,000 steps. The next two calls
        // raise the event count, and the mixed scene does so without raising Steps, so moving this
        // line below them would distort the figure.
        report.Add("physics.contact_events_per_step", (double)adapter.Events / adapter.Steps, "events");
        report.Add("physics.continuous_alloc_bytes_per_fast_step", adapter.MeasureFastContinuousBody(), "B");
        report.Add("physics.mixed_alloc_bytes_per_step", MeasureMixedScene(), "B");
    }

    /// <summary>
    /// Bytes per step of a scene using the rest of the adapter each step: trigger zones with handlers, suction
    /// and wind areas, a hinge motor, gravity scales and point, circle, box and ray queries.
    /// </summary>
    private static double MeasureMixedScene()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = Seed });
        var physics = PhysicsWorld2D.Attach(host.World);
        var scene = host.World.Scenes.CreateScene("physics-mixed");
        scene.CreateObject("Room").AddComponent<EdgeCollider2D>().SetPoints(RoomOutline());
        var suction = scene.CreateObject("Suction");
        suction.Transform.Position = new Vector2(-3f, 0f);
        var suctionZone = suction.AddComponent<CircleCollider2D>();
        suctionZone.Radius = 2f;
        suctionZone.IsTrigger = true;
        suction.AddComponent<PointForceArea2D>().Falloff = ForceFalloff2D.InverseLinear;
        suction.AddComponent<TriggerCounter>();
        var wind = scene.CreateObject("Wind");
        wind.Transform.Position = new Vector2(3f, 0f);
        var windZone = wind.AddComponent<BoxCollider2D>();
        windZone.Size = new Vector2(4f, 8f);
        windZone.IsTrigger = true;
        var windForce = wind.AddComponent<DirectionalForceArea2D>();
        windForce.ForceAngle = 90f;
        windForce.Variation = 2f;
        wind.AddComponent<TriggerCounter>();
        var bar = scene.CreateObject("Bar");
        bar.Transform.Position = new Vector2(0f, -4f);
        bar.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.2f);
        bar.AddComponent<Rigidbody2D>().SleepingAllowed = false;
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(90f, 1000f);
        var random = new Random(Seed);
        for (var i = 0; i < BodyCount; i++)
        {
            var item = scene.CreateObject("Body" + i);
            item.Transform.Position = StartPosition(i);
            item.AddComponent<CircleCollider2D>().Radius = BodySize * 0.5f;
            var body = item.AddComponent<Rigidbody2D>();
            body.SleepingAllowed = false;
            // Every third body, 17 of the 50, gets half gravity, so scaled and unscaled bodies
            // share the scene.
            body.GravityScale = i % 3 == 0 ? 0.5f : 1f;
            body.Velocity = StartVelocity(random);
            item.AddComponent<ContactCounter>();
            item.AddComponent<TriggerCounter>();
        }

        // One list serves the overlap queries, so once it has grown large enough during the
        // warm-up, they need no new list per step.
        var found = new List<Collider2D>(BodyCount);
        // Runs the physics step, event delivery, three overlap queries and a ray as one unit, so
        // the bytes reported for the scene cover all of them together.
        void StepWithQueries(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                physics.Step(Step);
                physics.DeliverEvents();
                physics.OverlapPoint(Vector2.Zero, found);
                physics.OverlapCircle(new Vector2(1f, 1f), 1.5f, found);
                physics.OverlapBox(new Vector2(-1f, -2f), new Vector2(2f, 1f), 30f, found);
                physics.Raycast(new Vector2(-5.5f, 5.5f), new Vector2(1f, -1f), 20f, out _);
            }
        }

        StepWithQueries(WarmUpSteps);
        Measure.Settle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        StepWithQueries(MeasuredSteps);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredSteps;
    }

    /// <summary>
    /// Lays bodies out in rows of 10, spaced 1.1 apart, which is wider than a body's 0.4, so none
    /// starts inside another. Index 23 is column 3, row 2, giving (-1.7, -2.8); the last, index 49,
    /// lands at (4.9, -0.6), still inside the walls at 6.
    /// </summary>
    private static Vector2 StartPosition(int index)
    {
        var column = index % Columns;
        var row = index / Columns;
        return new Vector2(-HalfRoom + 1f + column * 1.1f, -HalfRoom + 1f + row * 1.1f);
    }

    /// <summary>
    /// Gives a random direction at a constant speed of 6. One number is drawn per call, so scenes
    /// that start from the same seed and call it once per body in index order launch their bodies
    /// alike.
    /// </summary>
    private static Vector2 StartVelocity(Random random)
    {
        var angle = random.NextDouble() * Math.Tau;
        return new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * LaunchSpeed;
    }

    /// <summary>
    /// The first corner is repeated at the end to close the line of edges; the raw scene leaves
    /// that fifth point out, as its loop shape closes itself.
    /// </summary>
    private static Vector2[] RoomOutline() =>
    [
        new(-HalfRoom, -HalfRoom), new(HalfRoom, -HalfRoom), new(HalfRoom, HalfRoom), new(-HalfRoom, HalfRoom), new(-HalfRoom, -HalfRoom),
    ];

    /// <summary>Counts every contact callback, as game components would react to them.</summary>
    private sealed class ContactCounter : Component, ICollisionHandler2D
    {
        /// <summary>
        /// Static, so one total covers the components of all bodies in all scenes; it is never
        /// reset.
        /// </summary>
        public static long Count;

        public void OnCollisionBegin2D(in Collision2D collision) => Count++;

        public void OnCollisionStay2D(in Collision2D collision) => Count++;

        public void OnCollisionEnd2D(in Collision2D collision) => Count++;
    }

    /// <summary>
    /// Does as little as possible per trigger callback, so the mixed scene's figure reflects
    /// delivery rather than handler work.
    /// </summary>
    private sealed class TriggerCounter : Component, ITriggerHandler2D
    {
        public static long Count;

        public void OnTriggerEnter2D(Collider2D other) => Count++;

        public void OnTriggerStay2D(Collider2D other) => Count++;

        public void OnTriggerExit2D(Collider2D other) => Count++;
    }

    private sealed class AdapterScene
    {
        private readonly PhysicsWorld2D physics;
        private readonly GameWorld world;
        private readonly Scene scene;

        public AdapterScene()
        {
            var host = new HeadlessHost(new WorldOptions { Seed = Seed });
            world = host.World;
            physics = PhysicsWorld2D.Attach(world);
            scene = world.Scenes.CreateScene("physics-bench");
            var room = scene.CreateObject("Room").AddComponent<EdgeCollider2D>();
            room.SetPoints(RoomOutline());
            room.Bounciness = Bounciness;
            var random = new Random(Seed);
            for (var i = 0; i < BodyCount; i++)
            {
                var item = scene.CreateObject("Body" + i);
                item.Transform.Position = StartPosition(i);
                Collider2D collider;
                // Even indexes are circles and odd ones boxes, 25 of each, as in RawScene; the two
                // constructors must be changed together, or the ratio compares different work.
                if (i % 2 == 0)
                {
                    var circle = item.AddComponent<CircleCollider2D>();
                    circle.Radius = BodySize * 0.5f;
                    collider = circle;
                }
                else
                {
                    var box = item.AddComponent<BoxCollider2D>();
                    box.Size = new Vector2(BodySize, BodySize);
                    collider = box;
                }

                collider.Density = Density;
                collider.Bounciness = Bounciness;
                collider.Friction = Friction;
                var body = item.AddComponent<Rigidbody2D>();
                body.UseAutoMass = true;
                // Keeps resting bodies in the solver, so the load does not fall as the scene
                // settles.
                body.SleepingAllowed = false;
                body.Velocity = StartVelocity(random);
                item.AddComponent<ContactCounter>();
            }
        }

        public long Steps { get; private set; }

        public long Events => ContactCounter.Count;

        /// <summary>
        /// Event delivery is part of each step here, so its cost lies within the adapter's measured
        /// time.
        /// </summary>
        public void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                physics.Step(Step);
                physics.DeliverEvents();
            }

            Steps += steps;
        }

        /// <summary>Bytes per step while one extra body flagged for continuous collision races around the room.</summary>
        public double MeasureFastContinuousBody()
        {
            var item = scene.CreateObject("Fast");
            item.AddComponent<CircleCollider2D>().Radius = BodySize * 0.25f;
            item.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
            var body = item.AddComponent<Rigidbody2D>();
            body.ContinuousCollision = true;
            body.SleepingAllowed = false;
            body.GravityScale = 0f;
            body.LinearDrag = 0f;
            // Warms up with the new body present, so the costs of adding it fall outside the
            // measurement; only then is it put at the centre and given its speed.
            Run(WarmUpSteps);
            body.Position = Vector2.Zero;
            // The speed is about 64 here, or 1.28 units in a 0.02 s step, against a diameter of
            // 0.2: fast enough to pass a wall between steps without continuous collision.
            body.Velocity = new Vector2(FastSpeed, FastSpeed * 0.37f);
            Measure.Settle();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < FastSteps; i++)
            {
                // Collisions take speed away, so below 30 the body is set back to 60 along its
                // current direction. The added 0.01 gives a direction to a body at rest, which
                // Normalize would otherwise turn into NaN.
                if (body.Velocity.Length() < FastSpeed * 0.5f)
                {
                    body.Velocity = Vector2.Normalize(body.Velocity + new Vector2(0.01f, 0f)) * FastSpeed;
                }

                Run(1);
            }

            return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / FastSteps;
        }
    }

    /// <summary>The same room and bodies made and stepped in Aether by hand, counting contacts in its own callbacks.</summary>
    private sealed class RawScene
    {
        private readonly World world;
        private long contacts;

        public RawScene()
        {
            world = new World(new AVector2(PhysicsWorld2D.DefaultGravity.X, PhysicsWorld2D.DefaultGravity.Y));
            // Each callback only counts; returning true leaves the contact enabled, so it goes on
            // to be solved. PostSolve is raised as touching contacts are solved, the counterpart
            // of the adapter's stay callbacks.
            world.ContactManager.BeginContact = contact =>
            {
                contacts++;
                return true;
            };
            world.ContactManager.EndContact = _ => contacts++;
            world.ContactManager.PostSolve = (_, _) => contacts++;

            var outline = RoomOutline();
            var loop = new nkast.Aether.Physics2D.Common.Vertices(outline.Length - 1);
            for (var i = 0; i < outline.Length - 1; i++)
            {
                loop.Add(new AVector2(outline[i].X, outline[i].Y));
            }

            var room = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
            // Continuous collision is switched off for the room here and for each body below,
            // leaving plain discrete steps.
            room.IgnoreCCD = true;
            room.CreateLoopShape(loop).Restitution = Bounciness;
            var random = new Random(Seed);
            for (var i = 0; i < BodyCount; i++)
            {
                var start = StartPosition(i);
                var body = world.CreateBody(new AVector2(start.X, start.Y), 0f, BodyType.Dynamic);
                var fixture = i % 2 == 0
                    ? body.CreateCircle(BodySize * 0.5f, Density)
                    : body.CreateRectangle(BodySize, BodySize, Density, AVector2.Zero);
                fixture.Restitution = Bounciness;
                fixture.Friction = Friction;
                body.SleepingAllowed = false;
                body.IgnoreCCD = true;
                body.AngularDamping = AngularDrag;
                var velocity = StartVelocity(random);
                body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
            }
        }

        public void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                world.Step(Step);
            }
        }
    }
}
