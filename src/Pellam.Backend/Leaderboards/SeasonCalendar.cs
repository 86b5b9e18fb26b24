namespace Pellam.Backend.Leaderboards;

/// <summary>Seasons are weeks in UTC, from Monday 00:00 to the next Monday 00:00.</summary>
public static class SeasonCalendar
{
    private static readonly DateTimeOffset FirstMonday = new(1970, 1, 5, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The Monday 00:00 UTC at or before <paramref name="time"/>.</summary>
    public static DateTimeOffset WeekStart(DateTimeOffset time)
    {
        var days = (long)Math.Floor((time.ToUniversalTime() - FirstMonday).TotalDays);
        var weeks = days >= 0 ? days / 7 : ((days + 1) / 7) - 1;
        return FirstMonday.AddDays(weeks * 7);
    }

    /// <summary>The first Monday 00:00 UTC after <paramref name="time"/>.</summary>
    public static DateTimeOffset NextWeekStart(DateTimeOffset time) => WeekStart(time).AddDays(7);
}
