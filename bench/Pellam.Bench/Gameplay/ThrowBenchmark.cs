/*
 * Measures the throw loop without a window: frame time and allocation while a drag is held,
 * allocation while the gift flies, and the time of a single flight prediction. Run sets up a world
 * by hand, and BuildThrowing adds the canvas, thrower, aim line and floor to it. The mouse then
 * goes through one full gesture in order: press, many small drags, a last aim, release. The flight
 * figure depends on that gesture launching the gift, so Run ends by checking that the thrower is
 * no longer loaded.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Assets;
using Tallowick.Control.UserInput;

namespace Pellam.Bench.Gameplay;

/// <summary>
/// The throw loop headless: frames while the player aims (drag events, thrower, aim preview and its reveal),
/// frames while the gift flies, and the cost of one flight prediction an automatic player would search with.
/// </summary>
public sealed class ThrowBenchmark : IBenchmark
{
    // Longer than the stored-settings save interval, so the one write of the start-up state is done.
    private const int WarmUpFrames = 400;
    private const int MeasuredFrames = 2_000;
    private const int FlightFrames = 60;
    private const int PredictionPoints = 50;
    private const int Predictions = 200_000;

    public string Name => "throw";

    /// <summary>The sum of the predicted path lengths, kept so the predictions cannot be optimised away.</summary>
    public static float PathLengths { get; private set; }

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("pellam-bench-").FullName;
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataPath = data, Seed = 1 });
            var world = host.World;
            // A frame is made as long as one physics step, so the two advance at the same rate and
            // the per-frame figures do not depend on how steps fall into frames.
            host.FrameSeconds = world.Time.PhysicsStep;
            PhysicsWorld2D.Attach(world);
            TallowickStartup.Run(world, GameAssetTypes.Create());
            var core = world.CreateObject("Core");
            core.AddComponent<AssetManager>();
            core.AddComponent<ApplicationManager>();
            core.AddComponent<Dispatcher>();
            var thrower = BuildThrowing(world);
            host.Step();

            var centre = new Vector2(world.Rendering.ScreenWidth / 2f, world.Rendering.ScreenHeight / 2f);
            host.Input.MoveMouse(centre);
            host.Input.PressMouse();
            var frame = 0;
            // Moves the held pointer and steps one frame. The offset climbs from 0 to 99 and then
            // drops to 0, so after the first call the position differs from the previous frame's.
            // The counter runs on through the warm-up and both measured passes.
            void Aim()
            {
                // Sweep the aim back and forth so every frame carries a drag.
                var offset = frame++ % 100;
                host.Input.MoveMouse(centre + new Vector2(offset, -offset));
                host.Step();
            }

            for (var i = 0; i < WarmUpFrames; i++)
            {
                Aim();
            }

            Measure.Settle();
            // Bytes and time are taken in two separate passes of 2,000 frames, with the button
            // still held. The delegate is created before the allocation counter is first read, so
            // it is not counted.
            var aimBytes = Measure.AllocatedBytes(() =>
            {
                for (var i = 0; i < MeasuredFrames; i++)
                {
                    Aim();
                }
            });
            var aimMs = Measure.Milliseconds(() =>
            {
                for (var i = 0; i < MeasuredFrames; i++)
                {
                    Aim();
                }
            });

            // A fixed last aim, stepped once before the release, gives the throw the same pull on
            // each run.
            host.Input.MoveMouse(centre + new Vector2(100f, -150f));
            host.Step();
            host.Input.ReleaseMouse();

            // The release, the throw, and the launched body's first step (which sets it up in the solver).
            host.Step(3);
            var flightBytes = Measure.AllocatedBytes(() => host.Step(FlightFrames));

            var points = new Vector2[PredictionPoints];
            var gravity = PhysicsWorld2D.DefaultGravity;
            var sink = 0f;
            // The x of the second argument cycles through 0 to 6, so the calls do not all repeat
            // one input; the points go into one reused buffer.
            var predictMs = Measure.Milliseconds(() =>
            {
                for (var i = 0; i < Predictions; i++)
                {
                    sink += FlightPrediction.Predict(Vector2.Zero, new Vector2(i % 7, 5f), gravity, 0.1f, world.Time.PhysicsStep, points);
                }
            });

            report.Add("throw.aim_frame_mean_ms", aimMs / MeasuredFrames, "ms");
            report.Add("throw.aim_alloc_bytes_per_frame", (double)aimBytes / MeasuredFrames, "B");
            report.Add("throw.flight_alloc_bytes_per_frame", (double)flightBytes / FlightFrames, "B");
            PathLengths = sink;
            // Milliseconds times 1e6 are nanoseconds: 200 ms for 200,000 calls gives 1,000 ns
            // each. The figure's name states 50 points, so it must change along with
            // PredictionPoints.
            report.Add("throw.predict_50_points_ns", predictMs * 1e6 / Predictions, "ns");
            if (thrower.Loaded)
            {
                throw new InvalidOperationException("The benchmark's throw was not made, so the flight was not measured.");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static GiftThrower BuildThrowing(GameWorld world)
    {
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var area = world.CreateObject("Throw Area", canvas.SceneObject);
        UiRect.Of(area).Stretch();
        area.AddComponent<UiImage>().Color = Color.Clear;
        area.AddComponent<ThrowInput>();

        var input = new VirtualUserInput();
        var player = world.CreateObject("Player");
        var throwPoint = world.CreateObject("Throw Point", player);
        throwPoint.Transform.LocalPosition = new Vector2(0.5f, 0.5f);
        var thrower = player.AddComponent<GiftThrower>();
        // The thrower and the aim display further down share one input object, so the preview
        // follows the same aim as the throw.
        thrower.inputObject = input;
        thrower.throwPoint = throwPoint.Transform;

        var template = new SceneObject("Gift");
        template.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        template.AddComponent<Rigidbody2D>();
        thrower.giftTemplates.Add(template.AddComponent<Gift>());

        var line = world.CreateObject("Aim Line", player);
        line.AddComponent<LineRenderer>();
        var display = line.AddComponent<ThrowInputDisplay>();
        display.inputObject = input;
        display.thrower = thrower;
        display.throwPoint = throwPoint.Transform;
        display.displayPoint = throwPoint.Transform;
        line.AddComponent<ThrowDisplayAnimation>();

        var floor = world.CreateObject("Floor");
        // Far below, so the measured flight has no landing in it.
        floor.Transform.Position = new Vector2(0f, -100f);
        floor.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-50f, 0f), new Vector2(50f, 0f)]);
        // Comes after the template, input and throw point are assigned, so the reset works on a
        // complete thrower.
        thrower.ResetThrower();
        return thrower;
    }
}
