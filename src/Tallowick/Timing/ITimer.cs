namespace Tallowick.Timing;

/// <summary>A countdown or count-up that displays and timed objects read.</summary>
public interface ITimer
{
    /// <summary>Seconds: remaining for countdowns, elapsed for stopwatches.</summary>
    float TimeValue { get; }

    void StartTimer();

    void PauseTimer();

    void StopTimer();
}
