/*
 * Checks the bar that follows a score through its ranks, filling one rank at a time. Each test
 * gets a score, a ranking and a world from RankKit, calls Display with the starting score, changes
 * the score and lets RunFill play the animation to its end. RunFill returns one pair for each
 * rank-up, with the new rank's index and the bar value at that moment. By default the ranks run
 * from 0 to 10, 10 to 25 and 25 to 50.
 */
using Engine.Logging;
using Tallowick.Scoring;

namespace Tallowick.Tests.Scoring;

public sealed class RankDisplayTests
{
    [Fact]
    public void The_display_starts_at_the_saved_score_within_its_rank()
    {
        using var kit = new RankKit();
        var view = kit.Display(12);

        Assert.Equal(1, view.Display.ShownRank!.Index);
        Assert.Equal((10f, 25f, 12f), (view.Bar.MinValue, view.Bar.MaxValue, view.Bar.Value));
        Assert.Equal("12", view.Text.Text);
        Assert.False(view.Display.Filling);
    }

    [Fact]
    public void A_large_gain_fills_rank_by_rank_with_a_rank_up_at_each_limit()
    {
        using var kit = new RankKit();
        var view = kit.Display(8);
        var bars = new List<float>();

        kit.Score.SetPoints(30);
        Assert.True(view.Display.Filling);
        Assert.True(view.Animator.GetBool(RankDisplay.DefaultFillingBool));
        var rankUps = view.RunFill(bars: bars);

        // On the way from 8 to 30 the bar meets the limits 10 and 25, and each rank-up must fall
        // exactly on its limit.
        Assert.Equal([(1, 10f), (2, 25f)], rankUps);
        Assert.Equal((2, 25f, 50f, 30f), (view.Display.ShownRank!.Index, view.Bar.MinValue, view.Bar.MaxValue, view.Bar.Value));
        Assert.Equal("30", view.Text.Text);
        Assert.False(view.Animator.GetBool(RankDisplay.DefaultFillingBool));

        // The bar only grows, and takes one animation time per rank.
        for (var i = 1; i < bars.Count; i++)
        {
            Assert.True(bars[i] >= bars[i - 1], $"the bar went back from {bars[i - 1]} to {bars[i]}");
        }

        // Three ranks at one second each and 60 frames a second give 180 frames; three frames
        // either way allow for the changes between ranks.
        Assert.InRange(bars.Count, 3 * 60 - 3, 3 * 60 + 3);
    }

    /// <summary>
    /// A score equal to a limit already belongs to the next rank, so 10 ends in rank 1 with the bar
    /// at its minimum.
    /// </summary>
    [Fact]
    public void A_gain_that_ends_on_a_limit_starts_the_next_rank_empty()
    {
        using var kit = new RankKit();
        var view = kit.Display(3);

        kit.Score.SetPoints(10);

        Assert.Equal([(1, 10f)], view.RunFill());
        Assert.Equal((1, 10f, 10f), (view.Display.ShownRank!.Index, view.Bar.MinValue, view.Bar.Value));
        Assert.False(view.Display.Filling);
    }

    /// <summary>
    /// Covers scores at and beyond the last limit, with an animation and without one. Starting at
    /// 40 or 50 already means the last rank, so no rank-up may come, while 8 still passes the ranks
    /// below it.
    /// </summary>
    [Theory]
    [InlineData(40, 50, 1f)]
    [InlineData(40, 60, 1f)]
    [InlineData(8, 1000, 1f)]
    [InlineData(8, 1000, 0f)]
    [InlineData(50, 70, 0f)]
    public void Reaching_the_last_ranks_limit_ends_with_a_full_bar_and_no_more_rank_ups(int start, int score, float animateTime)
    {
        using var kit = new RankKit();
        var view = kit.Display(start, animateTime);

        kit.Score.SetPoints(score);
        var rankUps = view.RunFill();
        // Clears the trigger left by genuine rank-ups, so that finding it set after three more
        // seconds can only mean a late one.
        view.Animator.ResetTrigger(RankDisplay.DefaultRankUpTrigger);
        kit.Test.Host.RunFor(3);

        Assert.False(view.Display.Filling);
        Assert.False(view.Display.animationRoutine.IsRunning);
        Assert.False(view.Animator.GetBool(RankDisplay.DefaultRankUpTrigger), "a rank-up fired after the last rank was reached");
        if (start >= 25)
        {
            Assert.Empty(rankUps);
        }

        Assert.Equal(2, view.Display.ShownRank!.Index);
        Assert.Equal(1f, view.Bar.Fraction);
        // The bar stops at the last limit, but the text must show the real score, such as 1000.
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), view.Text.Text);

        // Announcing the same value again leaves the full bar alone.
        kit.Score.SetPoints(score);
        Assert.False(view.Display.Filling);
    }

    [Fact]
    public void A_score_that_changes_mid_fill_still_fills_every_rank_on_the_way()
    {
        using var kit = new RankKit();
        var view = kit.Display(8);
        kit.Score.SetPoints(30);
        // Half of the one-second animation, so the second change arrives while a fill is running.
        // It may move the target but must not skip a rank-up on the way.
        kit.Test.Host.RunFor(0.5);

        // The bar is still in the first rank, on its way to that rank's limit.
        kit.Score.SetPoints(31);
        var rankUps = view.RunFill();

        Assert.Equal([(1, 10f), (2, 25f)], rankUps);
        Assert.Equal(31f, view.Bar.Value);
    }

    [Fact]
    public void A_score_that_falls_below_the_rank_ends_in_the_rank_it_fell_to()
    {
        using var kit = new RankKit();
        var view = kit.Display(30);

        kit.Score.SetPoints(5);

        // A fall from 30 to 5 passes two limits downwards, which must not count as rank-ups.
        Assert.Empty(view.RunFill());
        Assert.Equal((0, 0f, 10f, 5f), (view.Display.ShownRank!.Index, view.Bar.MinValue, view.Bar.MaxValue, view.Bar.Value));
    }

    [Fact]
    public void A_fill_cut_short_by_switching_the_object_off_catches_up_when_it_comes_back()
    {
        using var kit = new RankKit();
        var view = kit.Display(8);
        kit.Score.SetPoints(30);
        kit.Test.Host.RunFor(0.5);

        view.Display.SceneObject.SetActive(false);
        kit.Test.Host.Step();
        // Switching the object on has to jump to the final state within this call, as no frame
        // runs before the checks. The fill that was cut short is not resumed.
        view.Display.SceneObject.SetActive(true);

        Assert.False(view.Display.Filling);
        Assert.False(view.Animator.GetBool(RankDisplay.DefaultFillingBool));
        Assert.Equal((2, 30f), (view.Display.ShownRank!.Index, view.Bar.Value));
        Assert.Equal("30", view.Text.Text);
    }

    [Fact]
    public void Without_ranks_the_display_shows_the_score_and_warns_once()
    {
        using var kit = new RankKit([]);
        kit.Ranking.ranks = [];
        var view = kit.Display(5);

        kit.Score.SetPoints(9);
        var rankUps = view.RunFill();
        kit.Score.SetPoints(12);
        view.RunFill();

        Assert.Empty(rankUps);
        Assert.Null(view.Display.ShownRank);
        Assert.Equal(("12", 12f), (view.Text.Text, view.Bar.Value));
        // The score changes twice, yet just one warning may appear; text and bar still follow the
        // score.
        Assert.Equal(1, kit.Test.Lines.Count(line => line.Level == LogLevel.Warning && line.Message.Contains("no ranks", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_display_stops_listening()
    {
        using var kit = new RankKit();
        var view = kit.Display(8);
        kit.Test.World.Destroy(view.Display.SceneObject);
        kit.Test.Host.Step();

        kit.Score.SetPoints(30);

        Assert.False(view.Display.Filling);
    }

    [Fact]
    public void Filling_rank_after_rank_allocates_nothing()
    {
        // The fourth rank lets the score of 60 stay below the last limit, so the measured fill has
        // three rank-ups: at 10, 25 and 50.
        using var kit = new RankKit(10, 25, 50, 100);
        var view = kit.Display(8);

        // One round first, so one-time set-up is behind us.
        kit.Score.SetPoints(30);
        view.RunFill();
        kit.Score.SetPoints(0);
        view.RunFill();

        // Created before measuring and with room for more than the three entries, so the list
        // itself does not allocate during the fill.
        var rankUps = new List<(int Rank, float Bar)>(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Score.SetPoints(60);
        view.RunFill(rankUps);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, rankUps.Count);
        Assert.Equal(0, allocated);
    }
}
