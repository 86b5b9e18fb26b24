using System.Collections;
using Engine.Core;
using Engine.Routines;
using Tallowick.Assets;

namespace Tallowick.Timing;

/// <summary>A count-up asset on scaled frame time, run on the application manager so it survives scene changes.</summary>
public sealed class Stopwatch : DataAsset, IContentAsset, ITimer
{
    private RoutineHandle timer;
    private bool timing;

    /// <summary>Elapsed seconds; 0 at the start of a run.</summary>
    public float TimeValue { get; private set; }

    public bool IsRunning => timing;

    public void StartTimer()
    {
        PauseTimer();
        timing = true;
        timer = ApplicationRoutines.Start(CountUp());
    }

    public void PauseTimer()
    {
        timing = false;
        ApplicationRoutines.Stop(timer);
    }

    public void StopTimer()
    {
        PauseTimer();
        TimeValue = 0;
    }

    /// <summary>Back to 0; a running stopwatch keeps running.</summary>
    public void ResetTimer() => TimeValue = 0;

    public void PunchTimer(float amount) => TimeValue += amount;

    public void ReadContent(AssetReader reader)
    {
    }

    private IEnumerator CountUp()
    {
        var frame = GameWorld.Current!.Time;
        while (timing)
        {
            TimeValue += frame.DeltaTime;
            yield return null;
        }
    }
}
