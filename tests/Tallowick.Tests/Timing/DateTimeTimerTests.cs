/*
 * Checks a countdown that stores its start time under a settings entry and works out what is left
 * from the wall clock, so it goes on between runs. Tests replace the wall clock with a manual one
 * and advance it by hand, without stepping frames. NewTimer builds separate timers over the same
 * entry, so what one stores another reads back, also after a restart on the same data folder.
 * InCulture runs the writing and reading under chosen cultures.
 */
using System.Globalization;
using Engine.Logging;
using Tallowick.Tests.Support;
using Tallowick.Timing;

namespace Tallowick.Tests.Timing;

public sealed class DateTimeTimerTests
{
    private const string Entry = "FreeGiftTime";
    private static readonly DateTime Start = new(2024, 5, 13, 14, 30, 15, DateTimeKind.Utc);

    [Theory]
    [InlineData(600, 3000)]
    [InlineData(4000, 0)]
    public void A_started_countdown_keeps_running_while_the_application_is_closed(double closedFor, float expectedLeft)
    {
        var clock = new ManualWallClock(Start);
        // The first world owns the data folder and the restarted one only borrows it; disposal in
        // reverse order deletes the folder after both are done.
        using var first = new TestWorld();
        WallClock.Current = clock;
        NewTimer().StartTimer();

        clock.Advance(closedFor);
        using var second = first.Restart();
        // Building the second world clears static state, so the manual clock is set again before
        // any timer reads it.
        WallClock.Current = clock;

        // Of 3600 seconds, 600 away leave 3000, while 4000 away would give -400 and reads as 0.
        Assert.Equal(expectedLeft, NewTimer().TimeValue, 0.001f);
    }

    /// <summary>
    /// The pairs include cultures whose default calendars are not Gregorian, where a
    /// culture-formatted date would carry a different year.
    /// </summary>
    [Theory]
    [InlineData("ar-SA", "en-US")]
    [InlineData("th-TH", "de-DE")]
    [InlineData("de-DE", "ja-JP")]
    public void The_start_time_reads_back_the_same_after_the_machines_culture_changed(string writtenIn, string readIn)
    {
        var clock = new ManualWallClock(Start);
        using var first = new TestWorld();
        WallClock.Current = clock;
        InCulture(writtenIn, () => NewTimer().StartTimer());

        clock.Advance(1200);
        using var second = first.Restart();
        WallClock.Current = clock;

        var timer = NewTimer();
        InCulture(readIn, () => Assert.Equal(2400f, timer.TimeValue, 0.001f));
        // Comparing the stored moment itself shows that neither the hour nor the calendar shifted.
        Assert.Equal(Start, timer.StoredTime);
    }

    [Theory]
    [InlineData("en-US", "en-US")]
    [InlineData("en-GB", "en-GB")]
    [InlineData("en-US", "de-DE")]
    public void A_start_time_stored_in_the_older_culture_form_is_read_and_rewritten_in_the_new_form(string writtenIn, string readIn)
    {
        using var test = new TestWorld();
        WallClock.Current = new ManualWallClock(Start.AddSeconds(100));
        // Plants the text directly in the settings, in the writing culture's own format, which has
        // no time zone mark.
        InCulture(writtenIn, () => PersistentData.SetString(Entry, Start.ToString(CultureInfo.CurrentCulture)));

        var timer = NewTimer();
        // Reading the value is also what rewrites the entry, so it must come before the check
        // below. The clock stands 100 seconds after the start, which leaves 3500.
        InCulture(readIn, () => Assert.Equal(3500f, timer.TimeValue, 0.001f));

        Assert.Equal("2024-05-13T14:30:15.0000000Z", PersistentData.GetString(Entry, string.Empty));
    }

    [Fact]
    public void Without_a_stored_start_a_timer_reads_as_finished_or_starts_now_as_configured()
    {
        using var test = new TestWorld();
        WallClock.Current = new ManualWallClock(Start);

        Assert.Equal(0f, NewTimer().TimeValue);
        Assert.Equal("0001-01-01T00:00:00.0000000Z", PersistentData.GetString(Entry, string.Empty));

        // The first read stored the earliest date as the start. Without deleting it, the second
        // timer would read that entry and never reach its default.
        PersistentData.DeleteKey(Entry);
        var startsNow = NewTimer();
        startsNow.defaultTimeIsNow = true;
        Assert.Equal(3600f, startsNow.TimeValue);
        Assert.Equal("2024-05-13T14:30:15.0000000Z", PersistentData.GetString(Entry, string.Empty));
    }

    [Fact]
    public void Punching_shortens_the_countdown_without_going_below_zero_or_past_the_calendar()
    {
        using var test = new TestWorld();
        var clock = new ManualWallClock(Start);
        WallClock.Current = clock;
        var timer = NewTimer();
        timer.StartTimer();
        // Leaves 300 of the 3600 seconds; the first punch takes 200 and the second asks for more
        // than the 100 left.
        clock.Advance(3300);

        timer.PunchTimer(200);
        Assert.Equal(100f, timer.TimeValue, 0.001f);
        timer.PunchTimer(600);
        Assert.Equal(0f, timer.TimeValue);

        // With no stored start, this timer already stands at the earliest date, so moving the
        // start back by 600 seconds would leave the range of DateTime.
        var finished = NewTimer("Other");
        finished.PunchTimer(600);
        Assert.Equal(DateTime.MinValue, finished.StoredTime);
    }

    [Fact]
    public void An_unreadable_stored_start_is_reported_and_replaced_by_the_default()
    {
        using var test = new TestWorld();
        WallClock.Current = new ManualWallClock(Start);
        PersistentData.SetString(Entry, "not a time");

        var timer = NewTimer();
        timer.defaultTimeIsNow = true;

        // The replacement start is now, so the full 3600 seconds remain.
        Assert.Equal(3600f, timer.TimeValue);
        Assert.True(test.Logged(LogLevel.Error, "The stored time 'not a time' of Free Gift in FreeGiftTime cannot be read"));
    }

    [Fact]
    public void A_wall_clock_timer_cannot_be_paused_or_stopped()
    {
        using var test = new TestWorld();
        var timer = NewTimer();

        Assert.Throws<NotImplementedException>(timer.PauseTimer);
        Assert.Throws<NotImplementedException>(timer.StopTimer);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_timer_without_an_entry_name_is_refused_where_it_is_configured(string entry)
    {
        using var test = new TestWorld();

        // The exception comes from assigning preferenceKey in the initializer, before any time is
        // read.
        var error = Assert.Throws<ArgumentException>(() => NewTimer(entry));
        Assert.Contains("needs the name of the stored-settings entry", error.Message);

        // One never given a name says so at use, naming the timer.
        var unnamed = new DateTimeTimer { Name = "Free Gift", timeInSeconds = 3600 };
        var use = Assert.Throws<InvalidOperationException>(() => unnamed.TimeValue);
        Assert.Contains("Free Gift has no stored-settings entry", use.Message);
    }

    private static DateTimeTimer NewTimer(string entry = Entry) =>
        new() { Name = "Free Gift", preferenceKey = entry, timeInSeconds = 3600 };

    private static void InCulture(string name, Action action)
    {
        // The current culture belongs to the running thread, so it is put back even when an
        // assertion inside the action throws.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
