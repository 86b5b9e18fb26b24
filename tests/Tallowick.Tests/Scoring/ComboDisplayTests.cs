/*
 * Checks that the combo display and the two bars follow their combo and score. Values change
 * through events, so most assertions read the display straight after the change; frames are
 * stepped only to start the display and to complete a destruction.
 */
using Engine.UI;
using Tallowick.Scoring;
using Tallowick.UI;

namespace Tallowick.Tests.Scoring;

public sealed class ComboDisplayTests
{
    [Fact]
    public void The_counter_shows_from_a_combo_of_two_and_the_points_show_with_the_display()
    {
        using var test = ComboScoringTests.Started(out var combo, out _);
        var world = test.World;
        var holder = world.CreateObject("Combo");
        var counter = Text(world, holder, "Counter");
        var points = Text(world, holder, "Points");
        var display = (ComboDisplay)holder.AddComponent(new ComboDisplay { combo = combo, counterDisplay = counter.Display, scoreDisplay = points.Display, showWithAnimation = false });
        test.Host.Step();

        // The first trick pays 10 × 1 and leaves the counter hidden, because a combo of one is not
        // counted aloud. The second pays 10 × 2, which makes 30 points and a counter of 2.
        combo.AddComboPoints(ComboScoringTests.Trick(1, 10));
        Assert.False(counter.Display.SceneObject.ActiveSelf);
        Assert.True(display.IsShowing);
        Assert.Equal("10", points.Text.Text);

        combo.AddComboPoints(ComboScoringTests.Trick(2, 10));
        Assert.True(counter.Display.SceneObject.ActiveSelf);
        Assert.Equal("2", counter.Text.Text);
        Assert.Equal("30", points.Text.Text);

        combo.Cancel();
        Assert.False(counter.Display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bars_follow_the_combo_and_the_score_until_destroyed()
    {
        using var test = ComboScoringTests.Started(out var combo, out var score);
        score.SetPoints(4);
        var holder = test.World.CreateObject("Bars");
        var comboBar = test.World.CreateObject("Combo bar", holder).AddComponent<FillDisplay>();
        comboBar.SceneObject.AddComponent(new ComboSlider { combo = combo });
        var scoreBar = test.World.CreateObject("Score bar", holder).AddComponent<FillDisplay>();
        scoreBar.SceneObject.AddComponent(new ScoreSlider { score = score });
        // Both bars take over the current values when their component is added, before any frame
        // or change; the score was set to 4 for this.
        Assert.Equal((0f, 4f), (comboBar.Value, scoreBar.Value));

        combo.SetCombo(3);
        score.AddPoints(5);
        Assert.Equal((3f, 9f), (comboBar.Value, scoreBar.Value));

        test.World.Destroy(holder);
        test.Host.Step();
        // The combo now stands at 1 and the score at 10, but the bars must keep 3 and 9.
        combo.SetCombo(1);
        score.AddPoints(1);
        Assert.Equal((3f, 9f), (comboBar.Value, scoreBar.Value));
    }

    /// <summary>
    /// The plain format makes the text the bare number, so tests can compare it with digits.
    /// </summary>
    private static (UIDisplay Display, UiText Text) Text(Engine.Core.GameWorld world, Engine.Scenes.SceneObject parent, string name)
    {
        var holder = world.CreateObject(name, parent);
        var text = holder.AddComponent<UiText>();
        var display = holder.AddComponent<UIDisplay>();
        display.format = "{0}";
        return (display, text);
    }
}
