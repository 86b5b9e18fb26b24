/// <summary>
/// Where the game meets the program's replays: the end-of-run screen's "Watch replay" asks for
/// <see cref="Watch"/>, which the program sets only where it records and can show a replay (a window run);
/// elsewhere, a replay playing included, the button does nothing, so a recorded press replays the same.
/// </summary>
public static class ReplayHooks
{
    /// <summary>Shows the replay of the run so far; null where no replay can be shown.</summary>
    public static Action? Watch { get; set; }

    /// <summary>The frame on which the last round began (0 before the first): a replay watched from the end screen starts there.</summary>
    public static long RoundStartFrame { get; set; }

    /// <summary>"Watch replay" pressed.</summary>
    public static void WatchReplay() => Watch?.Invoke();
}
