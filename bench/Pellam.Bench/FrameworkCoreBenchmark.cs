using Engine.Core;
using Engine.Hosting;
using Tallowick;
using Tallowick.Assets;

namespace Pellam.Bench;

/// <summary>
/// The frame cost and steady-state allocation of the framework's always-present objects (asset manager,
/// application manager, dispatcher, updating behaviours at each update point) on the headless engine.
/// </summary>
public sealed class FrameworkCoreBenchmark : IBenchmark
{
    // Longer than the stored-settings save interval, so the one write of the start-up orientation is done.
    private const int WarmUpFrames = 900;
    private const int MeasuredFrames = 5_000;
    private const int BehavioursPerUpdatePoint = 50;

    public string Name => "framework";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("pellam-bench-").FullName;
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataPath = data, Seed = 1 });
            TallowickStartup.Run(host.World, GameAssetTypes.Create());
            var core = host.World.CreateObject("Core");
            core.AddComponent<AssetManager>();
            core.AddComponent<ApplicationManager>();
            core.AddComponent<Dispatcher>();
            foreach (var method in new[] { UpdateMethod.EveryFrame, UpdateMethod.EveryPhysicsStep, UpdateMethod.AfterEveryFrame })
            {
                for (var i = 0; i < BehavioursPerUpdatePoint; i++)
                {
                    host.World.CreateObject("Counter").AddComponent<Counter>().updateMethod = method;
                }
            }

            host.Step(WarmUpFrames);
            Measure.Settle();
            var bytes = Measure.AllocatedBytes(() => host.Step(MeasuredFrames));
            var milliseconds = Measure.Milliseconds(() => host.Step(MeasuredFrames));
            report.Add("framework.core_alloc_bytes_per_frame", (double)bytes / MeasuredFrames, "B");
            report.Add("framework.core_frame_mean_ms", milliseconds / MeasuredFrames, "ms");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private sealed class Counter : UpdatingBehaviour
    {
        public long Calls { get; private set; }

        public override void ElectedUpdate() => Calls++;
    }
}
