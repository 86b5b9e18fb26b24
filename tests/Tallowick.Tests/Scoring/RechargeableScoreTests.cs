/*
 * Checks a score that gains or loses points as wall-clock time passes, until it reaches its
 * recharge limit. Two stored entries carry its state: the value, and the time of the last whole
 * step, which is deleted once the limit is reached. Most tests install a fake clock through
 * `StartedWorld`, write both entries with `Store`, then call `Load` and compare value, stored time
 * and next due time. `Pass` moves game time and wall clock together where the score's own wake-up
 * matters; advancing the clock alone tests what a read catches up on.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Scoring;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scoring;

public sealed class RechargeableScoreTests
{
    private const string ValueEntry = "Score9201";
    /// <summary>
    /// Present just while a recharge is running, so several tests take its absence as proof that
    /// the clock has stopped.
    /// </summary>
    private const string TimeEntry = "ScoreUpdateTime9201";

    /// <summary>
    /// Same settings as `Lives`, but as content, for the tests that go through the loader.
    /// </summary>
    private static readonly string LivesContent = """
        {
          "type": "RechargeableScore",
          "assets": [
            { "id": 9201, "name": "(Score) Lives", "defaultValue": 5, "maxValue": 99,
              "rechargeLimit": 5, "rechargeTime": 600, "rechargeValue": 1, "hasSaveData": true }
          ]
        }
        """;

    [Fact]
    public void Steps_that_fell_due_are_added_the_time_moves_on_by_whole_steps_and_the_score_wakes_for_the_next()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        // 1500 seconds hold two whole steps of 600, so 2 becomes 4. The 300 seconds left over are
        // kept: the stored time ends up 300 seconds ago and the next step is due in 300.
        Store(value: 2, updatedSecondsAgo: 1500, clock);
        lives.Load();

        Assert.Equal(4, lives.Value);
        Assert.Equal(clock.Now.AddSeconds(-300), lives.StoredUpdateTime);
        Assert.Equal(clock.Now.AddSeconds(300), lives.NextRechargeTime);

        var changes = 0;
        // Subscribed after `Load`, so the two steps caught up there are not counted.
        lives.OnScoreChanged += () => changes++;
        Pass(test, clock, 290);
        // Looks at the stored entry because reading `lives.Value` could itself apply a step that
        // is due, which would hide a wake-up that never came.
        Assert.Equal(4, PersistentData.GetInt(ValueEntry, -1));
        Pass(test, clock, 10);

        // The wake-up, not a read, made the step: the stored value moved and the clock stopped at the limit.
        Assert.Equal(1, changes);
        Assert.Equal(5, PersistentData.GetInt(ValueEntry, -1));
        Assert.False(PersistentData.HasKey(TimeEntry));
        Assert.Null(lives.NextRechargeTime);
    }

    [Fact]
    public void Steps_beyond_the_limit_clamp_to_it_and_delete_the_stored_time()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        // 3600 seconds are six steps, which would take 2 to 8; the limit holds it at 5.
        Store(value: 2, updatedSecondsAgo: 3600, clock);
        lives.Load();

        Assert.Equal(5, lives.Value);
        Assert.False(PersistentData.HasKey(TimeEntry));
        Assert.Null(lives.NextRechargeTime);
    }

    [Fact]
    public void A_draining_score_counts_down_to_its_limit()
    {
        using var test = StartedWorld(out var clock);
        var fuel = new RechargeableScore { id = 9201, rechargeLimit = 0, rechargeTime = 60, rechargeValue = -1 };
        // 150 seconds are two steps of 60, so 3 falls to 1 with 30 seconds left over.
        Store(value: 3, updatedSecondsAgo: 150, clock);
        fuel.Load();
        Assert.Equal(1, fuel.Value);

        // No frame runs here, so the read has to catch up. With the 30 seconds left over, 130 have
        // passed: two steps would give -1, but the count stops at the limit 0 and drops the stored
        // time.
        clock.Advance(100);
        Assert.Equal(0, fuel.Value);
        Assert.False(PersistentData.HasKey(TimeEntry));
    }

    [Fact]
    public void The_clock_starts_when_the_value_drops_below_the_limit_and_reads_then_cost_nothing()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        // Puts the value at its default 5, which is also the limit, so no clock runs yet.
        lives.Reset();
        Assert.False(PersistentData.HasKey(TimeEntry));

        lives.AddPoints(-1);

        Assert.Equal(clock.Now, lives.StoredUpdateTime);
        Assert.Equal(clock.Now.AddSeconds(600), lives.NextRechargeTime);
        var routines = test.World.Routines.RunningCount;
        // One read before measuring, so work done once on the first read is not charged to the
        // loop.
        _ = lives.Value;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _ = lives.Value;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The same number of routines as before shows that reads do not start further wake-ups.
        Assert.Equal(routines, test.World.Routines.RunningCount);
    }

    [Fact]
    public void Time_spent_at_the_limit_earns_nothing_when_the_value_drops_again()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        Store(value: 4, updatedSecondsAgo: 0, clock);
        lives.Load();
        // 500 seconds fall short of a step, and the value then reaches the limit by hand. Had the
        // old time been kept, the 7200 seconds that follow would give the lost life back at once
        // and the last read would be 5.
        clock.Advance(500);
        lives.SetPoints(5);

        clock.Advance(7200);
        lives.AddPoints(-1);

        Assert.Equal(4, lives.Value);
        Assert.Equal(clock.Now, lives.StoredUpdateTime);
    }

    [Fact]
    public void Time_that_passed_while_the_game_was_closed_is_recharged_on_the_next_launch()
    {
        using var content = new ScoringContent(("lives.json", LivesContent));
        var clock = new FakeWallClock();
        var first = content.Start(clock);
        // Dropping from the default 5 to 2 starts the recharge at the clock's start time, which
        // the expected times count from.
        Key.GetKey<RechargeableScore>(9201)!.SetPoints(2);

        clock.Advance(1500);
        content.Restart(first, clock);
        // Looked up again by id, because the restart loads the content anew. Two steps fit into
        // the 1500 seconds, so the stored time is 1200 after the start and the next step is due at
        // 1800.
        var lives = Key.GetKey<RechargeableScore>(9201)!;

        Assert.Equal(4, lives.Value);
        Assert.Equal(FakeWallClock.Start.AddSeconds(1200), lives.StoredUpdateTime);
        Assert.Equal(FakeWallClock.Start.AddSeconds(1800), lives.NextRechargeTime);
    }

    [Fact]
    public void The_update_time_is_written_in_one_form_that_reads_back_under_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            using var test = StartedWorld(out var clock);
            var lives = Lives();
            lives.Reset();
            // This culture's default calendar is not the Gregorian one, so a date written with the
            // current culture would show another year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            lives.AddPoints(-1);

            Assert.Equal("2025-03-04T10:00:00.0000000Z", PersistentData.GetString(TimeEntry, string.Empty));
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            Assert.Equal(clock.Now, lives.StoredUpdateTime);
        }
        finally
        {
            // The current culture belongs to the thread, which other tests may use next.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void An_update_time_in_the_old_general_form_of_the_writing_culture_is_still_read(string cultureName)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            using var test = StartedWorld(out var clock);
            var lives = Lives();
            CultureInfo.CurrentCulture = new CultureInfo(cultureName);
            PersistentData.SetInt(ValueEntry, 2);
            // The culture must be set before this call, since `ToString` without a format follows
            // it. The load then reads the text under that same culture and rewrites it in the
            // fixed form.
            PersistentData.SetString(TimeEntry, clock.Now.AddSeconds(-1500).ToString());
            lives.Load();

            Assert.Equal(4, lives.Value);
            Assert.Equal(RechargeableScore.FormatUpdateTime(clock.Now.AddSeconds(-300)), PersistentData.GetString(TimeEntry, string.Empty));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void An_unreadable_update_time_is_reported_and_the_recharge_clock_starts_again()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        PersistentData.SetInt(ValueEntry, 2);
        PersistentData.SetString(TimeEntry, "yesterday-ish");
        lives.Load();

        // With no usable time nothing can be credited: the value stays, the warning quotes the bad
        // text, and the interval counts from now.
        Assert.Equal(2, lives.Value);
        Assert.True(test.Logged(LogLevel.Warning, "yesterday-ish"));
        Assert.Equal(clock.Now, lives.StoredUpdateTime);
    }

    [Fact]
    public void A_stored_time_ahead_of_the_clock_takes_nothing_away_and_restarts_the_interval()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        // Negative seconds put the stored time two hours ahead. Counted as elapsed time that would
        // be twelve steps backwards, so the interval restarts from now instead.
        Store(value: 3, updatedSecondsAgo: -7200, clock);
        lives.Load();

        Assert.Equal(3, lives.Value);
        Assert.Equal(clock.Now, lives.StoredUpdateTime);
        Assert.Equal(clock.Now.AddSeconds(600), lives.NextRechargeTime);
    }

    [Fact]
    public void Save_data_carries_the_update_time_and_a_restored_document_recharges_from_its_own_time()
    {
        using var test = StartedWorld(out var clock);
        var lives = Lives();
        lives.Name = "(Score) Lives";
        Store(value: 1, updatedSecondsAgo: 100, clock);
        lives.Load();
        var exported = new Dictionary<string, SaveDataKeyValuePair>();
        lives.GetSaveData(exported);
        // 100 seconds are short of a step, so loading leaves both entries as they were stored. The
        // "(Score) " prefix of the name does not reach the exported key.
        Assert.Equal(1, exported[ValueEntry].value);
        Assert.Equal(RechargeableScore.FormatUpdateTime(clock.Now.AddSeconds(-100)), exported[TimeEntry].value);
        Assert.Equal("Lives", exported[TimeEntry].key);

        // The other device's document: 1 life, last step 700 seconds ago, through JSON.
        var other = new Dictionary<string, SaveDataKeyValuePair>
        {
            [ValueEntry] = new("Lives", 1),
            [TimeEntry] = new("Lives", RechargeableScore.FormatUpdateTime(clock.Now.AddSeconds(-700))),
        };
        lives.SetSaveData(JsonSerializer.Deserialize<Dictionary<string, SaveDataKeyValuePair>>(JsonSerializer.Serialize(other))!);
        // 700 seconds give one step from 1 to 2 and leave 100 over, counted from the document's
        // time and not from the local one.
        Assert.Equal(2, lives.Value);
        Assert.Equal(clock.Now.AddSeconds(-100), lives.StoredUpdateTime);

        // This document has a value but no time. Since 3 is below the limit, the recharge starts
        // now and does not go on from the time stored before.
        lives.SetSaveData(new Dictionary<string, SaveDataKeyValuePair> { [ValueEntry] = new("Lives", 3) });
        Assert.Equal(3, PersistentData.GetInt(ValueEntry, -1));
        Assert.Equal(clock.Now, lives.StoredUpdateTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Content_with_a_recharge_time_that_is_not_positive_is_refused(int seconds)
    {
        // The replaced text must match `LivesContent` to the letter; otherwise the content stays
        // valid and no exception comes.
        using var content = new ScoringContent(("lives.json", LivesContent.Replace("\"rechargeTime\": 600", $"\"rechargeTime\": {seconds}")));

        var error = Assert.Throws<AssetLoadException>(() => content.Load());
        Assert.Contains("rechargeTime", error.Message);
    }

    private static RechargeableScore Lives() =>
        new() { id = 9201, defaultValue = 5, maxValue = 99, rechargeLimit = 5, rechargeTime = 600, rechargeValue = 1 };

    /// <summary>
    /// The clock is installed before the game starts, so the start-up already runs on fake time.
    /// The caller disposes the world.
    /// </summary>
    private static TestWorld StartedWorld(out FakeWallClock clock)
    {
        var test = new TestWorld();
        clock = new FakeWallClock().Install();
        test.StartGame();
        return test;
    }

    /// <summary>
    /// Writes the entries behind the score's back, so a test has to call `Load` afterwards for them
    /// to count. Positive seconds lie in the past, negative ones in the future.
    /// </summary>
    private static void Store(int value, double updatedSecondsAgo, FakeWallClock clock)
    {
        PersistentData.SetInt(ValueEntry, value);
        PersistentData.SetString(TimeEntry, RechargeableScore.FormatUpdateTime(clock.Now.AddSeconds(-updatedSecondsAgo)));
    }

    /// <summary>Runs the game and the wall clock on together, ten seconds a frame.</summary>
    private static void Pass(TestWorld test, FakeWallClock clock, double seconds)
    {
        const float Frame = 10f;
        // Raised to the frame length so that a ten-second frame is not cut short and game time
        // keeps pace with the wall clock.
        test.World.Time.MaximumDelta = Frame;
        test.Host.FrameSeconds = Frame;
        for (var passed = 0.0; passed < seconds; passed += Frame)
        {
            // The wall clock moves first, so a wake-up in this frame finds its step already due. A
            // span that is not a multiple of ten is rounded up to a whole frame.
            clock.Advance(Frame);
            test.Host.Step();
        }
    }
}
