using Tallowick.Timing;

namespace Pellam.Desktop.Replays;

/// <summary>The wall clock of a recorded or replayed run: the run's start plus its own time, as its replay reads it too.</summary>
public sealed class RunWallClock(Func<DateTime> now) : IWallClock
{
    public DateTime UtcNow => now();
}
