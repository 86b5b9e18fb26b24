namespace Tallowick.Timing;

/// <summary>
/// The calendar clock every wall-clock timer reads. It is the system's clock unless replaced, so a test or
/// a demo can close the application for an hour without waiting an hour.
/// </summary>
public static class WallClock
{
    private static IWallClock current = SystemWallClock.Instance;

    public static IWallClock Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => current.UtcNow;

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static WallClock() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests() => current = SystemWallClock.Instance;
}
