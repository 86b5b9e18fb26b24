/*
 * Checks the components that react to a combo or add to a score: event lists, an object shown at
 * the maximum, and points added on start. Each test takes a started world from
 * ComboScoringTests.Started, attaches the component to a new object and then drives the combo or
 * the frames itself.
 */
using Tallowick.Scoring;

namespace Tallowick.Tests.Scoring;

public sealed class ComboComponentTests
{
    [Fact]
    public void The_maxed_list_runs_when_the_combo_reaches_its_maximum_and_the_reset_list_when_a_running_combo_drops_to_zero()
    {
        using var test = ComboScoringTests.Started(out var combo, out _);
        combo.maxCombo = 3;
        var events = test.World.CreateObject("Combo events").AddComponent(new ComboEvents { combo = combo });
        var log = new List<string>();
        ((ComboEvents)events).onComboMaxed.AddListener(() => log.Add("maxed"));
        ((ComboEvents)events).onComboReset.AddListener(() => log.Add("reset"));

        // Resetting an idle combo logs nothing. Going from 2 to 3 logs "maxed", and the next
        // increment stays at 3 without repeating it. Cancel logs the first "reset", and the
        // timeout of the last combo logs the second.
        combo.Reset();
        combo.SetCombo(2);
        combo.IncrementCombo(1);
        combo.IncrementCombo(1);
        combo.Cancel();
        combo.SetCombo(1);
        test.Host.RunFor(3.1);

        Assert.Equal(["maxed", "reset", "reset"], log);
    }

    [Fact]
    public void Destroyed_combo_components_stop_listening()
    {
        using var test = ComboScoringTests.Started(out var combo, out _);
        var holder = test.World.CreateObject("Combo events");
        var events = (ComboEvents)holder.AddComponent(new ComboEvents { combo = combo });
        var resets = 0;
        events.onComboReset.AddListener(() => resets++);
        combo.SetCombo(2);

        test.World.Destroy(holder);
        test.Host.Step();
        combo.Cancel();

        Assert.Equal(0, resets);
    }

    [Fact]
    public void The_activated_object_shows_exactly_while_the_combo_is_maxed()
    {
        using var test = ComboScoringTests.Started(out var combo, out _);
        combo.maxCombo = 2;
        var badge = test.World.CreateObject("Max badge");
        badge.AddComponent(new ComboActivate { combo = combo });

        // At 1 the badge is switched off, yet the next increment must switch it on again, so the
        // component has to keep listening while its object is inactive.
        combo.SetCombo(1);
        Assert.False(badge.ActiveSelf);
        combo.IncrementCombo(1);
        Assert.True(badge.ActiveSelf);
        combo.IncrementCombo(1);
        Assert.True(badge.ActiveSelf);
        combo.Cancel();
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// Starting adds 100 × 3 = 300 only if asked, while the explicit Add pays 300 in both rows, for
    /// totals of 600 and 300.
    /// </summary>
    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 0)]
    public void Score_add_adds_the_multiplied_points_when_it_starts_if_asked(bool addOnStart, int expected)
    {
        using var test = ComboScoringTests.Started(out _, out var score);
        var adder = (ScoreAdd)test.World.CreateObject("Adder").AddComponent(new ScoreAdd { score = score, points = 100, multiplier = 3, addOnStart = addOnStart });

        test.Host.Step();
        Assert.Equal(expected, score.Value);

        adder.Add();
        Assert.Equal(expected + 300, score.Value);
    }
}
