/*
 * Counts seconds from its own construction through Stopwatch, so system time changes don't shift
 * it.
 */
using System.Diagnostics;

namespace Engine.Time;

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
