/*
 * Checks how a combo multiplies points, times out, is cancelled and pays into its score. Most
 * tests call Started for a running game with a linked combo and score, feed in entities made by
 * Trick, and run the host past the timeout of three seconds. Started and Trick are internal
 * because the component and display tests share them. Time passes only when the host runs, so each
 * wait is an exact amount of game time.
 */
using Engine.Logging;
using Tallowick.Entities;
using Tallowick.Scoring;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scoring;

public sealed class ComboScoringTests
{
    /// <summary>
    /// The combo grows before it multiplies: 10 × 1 + 10 × 2 + 10 × 3 = 60. The score stays at zero
    /// until the timeout pays the sum in one go.
    /// </summary>
    [Fact]
    public void Distinct_actions_multiply_by_the_growing_combo_and_pay_into_the_score_when_it_times_out()
    {
        using var test = Started(out var combo, out var score);
        var updates = 0;
        combo.onComboUpdated += () => updates++;

        combo.AddComboPoints(Trick(1, 10));
        combo.AddComboPoints(Trick(2, 10));
        combo.AddComboPoints(Trick(3, 10));
        Assert.Equal(3, combo.CurrentCombo);
        Assert.Equal(60, combo.Value);
        Assert.Equal(0, score.Value);

        test.Host.RunFor(2.9);
        Assert.Equal(0, score.Value);
        // This takes the wait from 2.9 s to 3.1 s, across the timeout. Ending the combo raises one
        // update of its own, which makes four with the three actions.
        test.Host.RunFor(0.2);

        Assert.Equal(60, score.Value);
        Assert.Equal(0, combo.CurrentCombo);
        Assert.Equal(0, combo.Value);
        Assert.Empty(combo.tricks);
        Assert.False(combo.IsRunning);
        Assert.Equal(4, updates);
    }

    [Fact]
    public void Frames_of_a_running_combo_and_restarting_it_allocate_nothing()
    {
        using var test = Started(out var combo, out _);
        var trick = Trick(1, 10);
        // One round first, so one-time set-up (the first start, the list's comparer) is behind us.
        combo.AddComboPoints(trick);
        test.Host.RunFor(3.1);
        combo.AddComboPointsWithCheck(trick);
        combo.Cancel();
        combo.AddComboPoints(trick);
        test.Host.Step(10);

        // The counter covers the current thread only, and the trick was built earlier so that its
        // own allocation is not counted. The 60 measured frames are shorter than the timeout, so
        // the restarted combo is still running at the end.
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Host.Step(30);
        combo.Cancel();
        combo.AddComboPointsWithCheck(trick);
        test.Host.Step(30);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(combo.IsRunning);
    }

    [Fact]
    public void Every_change_pushes_the_timeout_back()
    {
        using var test = Started(out var combo, out var score);
        combo.AddComboPoints(Trick(1, 10));
        test.Host.RunFor(2);
        // Plain points restart the wait without raising the combo. Four seconds after the trick
        // the combo is still alive, and it ends 3.1 s after this call with 10 + 5 points.
        combo.AddPoints(5);
        test.Host.RunFor(2);
        Assert.Equal(1, combo.CurrentCombo);

        test.Host.RunFor(1.1);

        Assert.Equal(15, score.Value);
    }

    /// <summary>
    /// The second call finds the trick already in the list, so the combo stays at 1 and the points
    /// are 10 × 1 twice.
    /// </summary>
    [Fact]
    public void A_repeated_action_with_the_check_adds_its_points_but_not_to_the_combo()
    {
        using var test = Started(out var combo, out _);
        var trick = Trick(1, 10);

        combo.AddComboPointsWithCheck(trick);
        combo.AddComboPointsWithCheck(trick);

        Assert.Equal(1, combo.CurrentCombo);
        Assert.Equal(20, combo.Value);
        Assert.Single(combo.tricks);
    }

    [Fact]
    public void Cancelling_discards_the_points_and_raises_the_cancel_event()
    {
        using var test = Started(out var combo, out var score);
        var cancels = 0;
        combo.onComboCancel += () => cancels++;
        combo.AddComboPoints(Trick(1, 10));
        combo.AddComboPoints(Trick(2, 10));

        combo.Cancel();
        // Waiting past the timeout shows that no late payout follows a cancel.
        test.Host.RunFor(4);

        Assert.Equal(1, cancels);
        Assert.Equal(0, score.Value);
        Assert.Equal(0, combo.CurrentCombo);
        Assert.False(combo.IsRunning);
    }

    /// <summary>
    /// The score follows the combo at once, 10 and then 30. When the combo ends, its points go back
    /// to zero, but the score must neither be paid a second time nor fall with them.
    /// </summary>
    [Fact]
    public void Without_paying_on_end_the_score_mirrors_the_combo_points_at_once()
    {
        using var test = Started(out var combo, out var score);
        combo.addPointsOnComboEnd = false;

        combo.AddComboPoints(Trick(1, 10));
        combo.AddComboPoints(Trick(2, 10));
        Assert.Equal(30, score.Value);
        test.Host.RunFor(3.1);

        Assert.Equal(30, score.Value);
        Assert.Equal(0, combo.Value);
    }

    /// <summary>
    /// The limits apply at each call and not just to the sum: -4 is first raised to 0, so adding 2
    /// gives 2. At the top, 98 + 5 stops at 99.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 7)]
    [InlineData(120, 0, 99)]
    [InlineData(98, 5, 99)]
    [InlineData(3, -10, 0)]
    [InlineData(-4, 2, 2)]
    public void The_combo_stays_between_zero_and_its_maximum(int set, int increment, int expected)
    {
        using var test = Started(out var combo, out _);

        combo.SetCombo(set);
        combo.IncrementCombo(increment);

        Assert.Equal(expected, combo.CurrentCombo);
    }

    [Fact]
    public void An_action_without_points_counts_for_the_combo_and_a_combo_at_zero_still_multiplies_by_one()
    {
        using var test = Started(out var combo, out _);

        // With the combo at zero the factor is 1, so the 4 points are not lost. The entity below
        // has no points entry: it raises the combo to 1 and adds nothing.
        combo.AddPoints(4);
        Assert.Equal(4, combo.Value);
        combo.AddComboPoints(new Entity { id = 9410, Name = "Plain" });

        Assert.Equal(1, combo.CurrentCombo);
        Assert.Equal(4, combo.Value);
    }

    [Fact]
    public void A_combo_from_content_pays_into_its_named_score_and_its_timeout_runs_on_the_application_manager()
    {
        using var content = new ScoringContent(("scores.json", """
            { "type": "Score", "assets": [ { "id": 9401, "name": "(Score) Tricks", "autoLoad": false, "saveOnChange": false } ] }
            """), ("combos.json", """
            { "type": "ComboScoring", "assets": [ { "id": 9402, "name": "(Combo) Tricks", "score": "(Score) Tricks", "timeout": 1.5, "maxCombo": 3 } ] }
            """));
        var test = content.Start();
        var combo = Key.GetKey<ComboScoring>(9402)!;
        var caller = test.World.CreateObject("Caller");

        combo.AddComboPoints(Trick(1, 10));
        test.World.Destroy(caller);
        // Just past the timeout of 1.5 s given in the content. The payout of 10 also shows that
        // the score named in the JSON was linked to the combo.
        test.Host.RunFor(1.6);

        Assert.Equal(10, Key.GetKey<Score>(9401)!.Value);
        Assert.Equal(3, combo.MaxCombo);
        Assert.Equal(0, test.Count(LogLevel.Error));
    }

    /// <summary>
    /// Starts a game and links a combo to a score that does not save on change. The assets are made
    /// by hand, so Initialize has to be called here. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    internal static TestWorld Started(out ComboScoring combo, out Score score)
    {
        var test = new TestWorld();
        test.StartGame();
        score = new Score { id = 9400, saveOnChange = false };
        combo = new ComboScoring { id = 9401, score = score };
        combo.Initialize();
        return test;
    }

    /// <summary>
    /// The number goes into the id, so different numbers make distinct actions. The points are
    /// stored under the key that the combo reads by default.
    /// </summary>
    internal static Entity Trick(int number, int points)
    {
        var trick = new Entity { id = 9410 + number, Name = "Trick " + number };
        trick.SetData(ComboScoring.DefaultPointsKey, points);
        return trick;
    }
}
