using System.Collections;
using Engine.Core;
using Engine.Routines;
using Tallowick.Assets;

namespace Tallowick.Timing;

/// <summary>A countdown asset on scaled frame time, run on the application manager so it survives scene changes.</summary>
public sealed class Timer : DataAsset, IContentAsset, ITimer
{
    public const float DefaultTime = 10f;

    /// <summary>The full duration in seconds.</summary>
    public float time = DefaultTime;

    /// <summary>Called once when the countdown reaches 0.</summary>
    public Action? onEnd;

    private RoutineHandle timer;

    /// <summary>Remaining seconds; 0 at the start of a run.</summary>
    public float TimeValue { get; private set; }

    public bool IsRunning => timer.IsRunning;

    /// <summary>Counts down from the current value (call <see cref="ResetTimer"/> first for a full countdown).</summary>
    public void StartTimer()
    {
        PauseTimer();
        timer = ApplicationRoutines.Start(Countdown());
    }

    public void PauseTimer() => ApplicationRoutines.Stop(timer);

    public void StopTimer()
    {
        TimeValue = time;
        PauseTimer();
    }

    /// <summary>Reloads the full duration; a running countdown continues from there.</summary>
    public void ResetTimer() => TimeValue = time;

    /// <summary>Takes <paramref name="amount"/> seconds off, never below 0.</summary>
    public void PunchTimer(float amount) => TimeValue = Math.Clamp(TimeValue - amount, 0f, float.MaxValue);

    public void ReadContent(AssetReader reader) => time = reader.GetFloat("time", time);

    private IEnumerator Countdown()
    {
        var frame = GameWorld.Current!.Time;
        while (true)
        {
            if (TimeValue > 0)
            {
                yield return null;
                TimeValue -= frame.DeltaTime;
            }
            else
            {
                TimeValue = 0;
                onEnd?.Invoke();
                yield break;
            }
        }
    }
}
