/*
 * Tests the rules that decide when an ad may appear: counters compared with conditions, plus a
 * minimum gap since the last reset. A test world supplies the clock, so running its host moves the
 * gap forward. Counters are raised by name and read back from the criteria's data, and a reset
 * clears them and restarts the gap. The last test joins several criteria with And or Or.
 */
using Tallowick.Monetization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Monetization;

public sealed class AdsCriteriaTests
{
    /// <summary>
    /// For whole numbers, greater than games - 1 means at least games: 3 becomes "above 2". Passing
    /// 0 gives "above -1", which holds before any increment and leaves the gap as the only thing
    /// tested.
    /// </summary>
    private static AdsCriteria GamesAtLeast(int games, float minimumGap) => new()
    {
        minimumTimeBetweenAds = minimumGap,
        criterias = [new Criteria { condition = new Condition { key = "Games", mode = ComparisonMode.GreaterThan, value = new DynamicValue(games - 1) } }],
    };

    [Theory]
    [InlineData(59.0, false)]
    [InlineData(61.0, true)]
    public void The_gap_since_the_last_ad_must_exceed_the_minimum_even_when_every_counter_holds(double secondsAfterReset, bool expected)
    {
        using var test = new TestWorld();
        var criteria = GamesAtLeast(0, 60f);
        // These 5 seconds separate the reset from the start. At 59 seconds after the reset, 64
        // have passed since the start, so a gap measured from the start would wrongly pass.
        test.Host.RunFor(5);
        criteria.ResetCriteriaValues();
        test.Host.RunFor(secondsAfterReset);

        Assert.Equal(expected, criteria.CheckCriterias());
        // The check writes the elapsed time into the data under the timer key, as a float.
        Assert.IsType<float>(criteria.data[AdsCriteria.DEFAULT_TIMER_KEY]);
    }

    [Fact]
    public void Before_any_reset_the_time_since_start_counts()
    {
        using var test = new TestWorld();
        var criteria = GamesAtLeast(0, 10f);
        test.Host.RunFor(9);
        Assert.False(criteria.CheckCriterias());
        test.Host.RunFor(2);
        Assert.True(criteria.CheckCriterias());
    }

    [Fact]
    public void Counters_count_by_type_and_a_reset_needs_new_increments()
    {
        using var test = new TestWorld();
        var criteria = GamesAtLeast(3, 0f);
        // Even a minimum of 0 has to be exceeded, so some time must pass before a check can
        // succeed; the same goes after the reset below.
        test.Host.RunFor(1);
        for (var i = 0; i < 3; i++)
        {
            criteria.IncrementInt("Games");
        }

        Assert.Equal(3, criteria.data["Games"]);
        Assert.True(criteria.CheckCriterias());

        criteria.Set("Games", 10);
        criteria.IncrementInt("Games");
        Assert.Equal(11, criteria.data["Games"]);

        criteria.ResetCriteriaValues();
        test.Host.RunFor(1);
        Assert.DoesNotContain("Games", criteria.data.Keys);
        criteria.IncrementInt("Games");
        criteria.IncrementInt("Games");
        // Two increments after the reset are not above 2. Had the earlier 11 survived, this would
        // pass.
        Assert.False(criteria.CheckCriterias());
        criteria.IncrementInt("Games");
        Assert.True(criteria.CheckCriterias());

        criteria.IncrementFloat("Seconds");
        criteria.Increment("Seconds", 0.5f);
        // The first call adds 1 and the second 0.5. The value is now a float, so an integer
        // increment on it throws instead of converting.
        Assert.Equal(1.5f, criteria.data["Seconds"]);
        Assert.Throws<InvalidOperationException>(() => criteria.IncrementInt("Seconds"));
    }

    [Fact]
    public void Criteria_without_conditions_never_pass_and_empty_collections_follow_their_join()
    {
        using var test = new TestWorld();
        test.Host.RunFor(2);
        // Criteria with no conditions fail, but an empty collection follows its join: And has no
        // member to fail it, Or has none to pass it.
        Assert.False(new AdsCriteria().CheckCriterias());
        Assert.True(new AdsCriteriaCollection { conditionalType = ConditionalType.And }.CheckCriterias());
        Assert.False(new AdsCriteriaCollection { conditionalType = ConditionalType.Or }.CheckCriterias());

        var passing = GamesAtLeast(0, 0f);
        var failing = GamesAtLeast(5, 0f);
        // No join is set here, and one failing member is enough to refuse, so the default acts as
        // And.
        Assert.False(new AdsCriteriaCollection { criterias = [passing, failing] }.CheckCriterias());
        var either = new AdsCriteriaCollection { criterias = [failing, passing], conditionalType = ConditionalType.Or };
        Assert.True(either.CheckCriterias());

        // The increment reaches both members, whichever of them passes.
        either.IncrementInt("Games");
        Assert.Equal(1, passing.data["Games"]);
        Assert.Equal(1, failing.data["Games"]);
    }
}
