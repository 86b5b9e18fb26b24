namespace Tallowick;

/// <summary>
/// The wall-clock time (UTC) that timers spanning restarts count against. Tests replace
/// <see cref="UtcNowSource"/> so "time passed while the application was closed" needs no sleeping.
/// </summary>
public static class WallClock
{
    private static readonly Func<DateTime> SystemSource = static () => DateTime.UtcNow;

    private static Func<DateTime> source = SystemSource;

    /// <summary>Where the current time comes from; setting null restores the system clock.</summary>
    public static Func<DateTime> UtcNowSource
    {
        get => source;
        set => source = value ?? SystemSource;
    }

    /// <summary>The current time in UTC (a source's unspecified time is taken as UTC).</summary>
    public static DateTime UtcNow
    {
        get
        {
            var now = source();
            return now.Kind switch
            {
                DateTimeKind.Utc => now,
                DateTimeKind.Local => now.ToUniversalTime(),
                _ => DateTime.SpecifyKind(now, DateTimeKind.Utc),
            };
        }
    }

    internal static void ResetForTests() => source = SystemSource;
}
