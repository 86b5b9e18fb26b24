/*
 * Covers the tutorial classes that decide whether something is shown from counts and settings kept
 * in PersistentData. Each test creates a TestWorld and calls StartGame before it touches a
 * tutorial or controller. Tutorial is played directly, with CountingStep as a step of adjustable
 * length, while the controllers are tested by switching their scene objects on and off.
 * Conditional builds the objects for the two tests with conditions.
 */
using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Tallowick.Onboarding;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Onboarding;

public sealed class TutorialTests
{
    [Fact]
    public void A_tutorial_plays_up_to_its_limit_counts_only_finished_plays_and_can_be_forced()
    {
        using var test = new TestWorld();
        test.StartGame();
        var step = new CountingStep();
        var tutorial = new Tutorial { id = 9801, Name = "Intro", showAmount = 2 };
        tutorial.sequence.Add(step);

        Assert.True(tutorial.Play(false));
        // The step has no frames to wait for, so the whole tutorial finishes inside Play and is
        // counted without stepping the world.
        Assert.Equal(1, tutorial.PlayCount);
        Assert.True(tutorial.Play(false));
        Assert.False(tutorial.Play(false));
        Assert.Equal(2, step.Runs);

        // Forcing passes over the limit of 2, but the finished play is still counted, which takes
        // the count to 3.
        Assert.True(tutorial.Play(true));
        Assert.Equal(3, step.Runs);
        Assert.Equal(3, tutorial.PlayCount);
    }

    [Fact]
    public void Forcing_a_tutorial_that_is_playing_neither_restarts_it_nor_counts_twice()
    {
        using var test = new TestWorld();
        test.StartGame();
        // Five waiting frames keep the tutorial playing when the second Play arrives. The ten
        // steps below are enough to finish it, after which it can be forced again.
        var step = new CountingStep { Frames = 5 };
        var tutorial = new Tutorial { id = 9804, Name = "Replay" };
        tutorial.sequence.Add(step);

        Assert.True(tutorial.Play(true));
        Assert.False(tutorial.Play(true));
        test.Host.Step(10);

        Assert.Equal(1, step.Runs);
        Assert.Equal(1, tutorial.PlayCount);
        Assert.True(tutorial.Play(true));
    }

    [Fact]
    public void An_inverse_tutorial_plays_only_once_the_limit_is_reached()
    {
        using var test = new TestWorld();
        test.StartGame();
        var tutorial = new Tutorial { id = 9802, Name = "Later", showAmount = 1, inversePlay = true };

        Assert.False(tutorial.Play(false));
        // Writes the play count straight into the stored entry that the limit is compared with, so
        // one finished play is simulated without playing. At 0 of 1 the inverse tutorial refuses,
        // at 1 of 1 it plays.
        PersistentData.SetInt(tutorial.EntryName(Tutorial.PREFS_PREFIX), 1);
        Assert.True(tutorial.Play(false));
    }

    [Fact]
    public void An_abandoned_tutorial_is_not_counted()
    {
        using var test = new TestWorld();
        test.StartGame();
        var step = new CountingStep { Frames = 1000 };
        var tutorial = new Tutorial { id = 9803, Name = "Long" };
        tutorial.sequence.Add(step);

        tutorial.Play(false);
        // Three frames out of a thousand leave the step unfinished. The count goes up at the end
        // of a play and not at its start, so it is still 0.
        test.Host.Step(3);

        Assert.Same(step, tutorial.Current);
        Assert.Equal(0, tutorial.PlayCount);
    }

    /// <summary>
    /// Each array holds the expected visibility for three enables in a row. The controller's limit
    /// is left at its default, which allows one showing; the inverse hides the target that first
    /// time and shows it afterwards.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, false })]
    [InlineData(true, new[] { false, true, true })]
    public void An_enable_controller_shows_its_target_for_the_first_plays(bool inverse, bool[] shownOnEnable)
    {
        using var test = new TestWorld();
        test.StartGame();
        var holder = test.World.CreateObject("Holder");
        var hint = test.World.CreateObject("Hint");
        // Switched off before the controller is added, so that its fields are set before the first
        // enable reads them.
        holder.SetActive(false);
        var controller = holder.AddComponent<TutorialEnableController>();
        controller.target = hint;
        controller.prefsKey = "TutorialHint";
        controller.inverseEnable = inverse;

        for (var i = 0; i < shownOnEnable.Length; i++)
        {
            holder.SetActive(true);
            Assert.Equal(shownOnEnable[i], hint.ActiveSelf);
            holder.SetActive(false);
        }

        // Enables are counted even when the target stays hidden, so three enables store 3 and not
        // 1.
        Assert.Equal(3, PersistentData.GetInt("TutorialHint", 0));
    }

    [Fact]
    public void A_prompt_shows_on_every_enable_until_it_is_dismissed()
    {
        using var test = new TestWorld();
        test.StartGame();
        var prompt = test.World.CreateObject("Prompt");
        prompt.SetActive(false);
        var controller = prompt.AddComponent<TutorialPrompt>();
        controller.prefsKey = "TutorialPrompt";

        prompt.SetActive(true);
        prompt.SetActive(false);
        // Being switched off and on again is not a dismissal; only TriggerPrompt stores that.
        // After it, the prompt hides itself again as soon as it is enabled.
        prompt.SetActive(true);
        Assert.True(prompt.ActiveSelf);

        controller.TriggerPrompt();
        Assert.False(prompt.ActiveSelf);
        prompt.SetActive(true);
        Assert.False(prompt.ActiveSelf);
    }

    /// <summary>
    /// An empty set of conditions counts as met, so the target is shown, or hidden when the
    /// controller is inverse.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_conditional_controller_without_conditions_shows_its_target(bool inverse, bool shown)
    {
        using var test = new TestWorld();
        test.StartGame();
        var (holder, hint, controller) = Conditional(test, inverse);

        holder.SetActive(true);

        Assert.Equal(shown, hint.ActiveSelf);
        Assert.NotNull(controller);
    }

    [Fact]
    public void A_conditional_controller_reads_stored_settings_and_refuses_unsupported_types()
    {
        using var test = new TestWorld();
        test.StartGame();
        var (holder, hint, controller) = Conditional(test, false);
        // The stored value must be greater than 2: the 3 below passes, and the later 1 does not.
        controller.conditions = [new Condition { key = "LevelsSeen", mode = ComparisonMode.GreaterThan, value = new DynamicValue(2) }];
        PersistentData.SetInt("LevelsSeen", 3);

        holder.SetActive(true);
        Assert.True(hint.ActiveSelf);

        PersistentData.SetInt("LevelsSeen", 1);
        // Play checks the conditions again on demand, so the changed setting takes effect without
        // enabling the holder again.
        controller.Play(false);
        Assert.False(hint.ActiveSelf);

        controller.conditions = [new Condition { key = "Where", value = new DynamicValue(new Vector3(1, 2, 3)) }];
        // A type the comparison cannot handle is reported to the caller as an exception, not
        // treated as an unmet condition.
        var error = Assert.Throws<NotSupportedException>(() => controller.Play(false));
        Assert.Equal("Type not supported", error.Message);
    }

    private static (SceneObject Holder, SceneObject Hint, TutorialConditionalController Controller) Conditional(TestWorld test, bool inverse)
    {
        var holder = test.World.CreateObject("Holder");
        var hint = test.World.CreateObject("Hint");
        // The holder is returned switched off, so a test can still add conditions; enabling it is
        // what runs the first check.
        holder.SetActive(false);
        var controller = holder.AddComponent<TutorialConditionalController>();
        controller.target = hint;
        controller.inverseEnable = inverse;
        return (holder, hint, controller);
    }

    private sealed class CountingStep : ISequenced
    {
        public int Runs { get; private set; }

        public int Frames { get; init; }

        public int Priority => 1;

        /// <summary>
        /// True as soon as the first run begins, even while frames remain, and it stays true
        /// afterwards. What keeps a longer step going is the enumerator from StartTask.
        /// </summary>
        public bool Complete => Runs > 0;

        public void BeforeTask()
        {
        }

        public void SkipTask()
        {
        }

        public IEnumerator StartTask()
        {
            // This is an iterator, so the count rises when the sequence first advances it and not
            // when StartTask is called.
            Runs++;
            for (var i = 0; i < Frames; i++)
            {
                yield return null;
            }
        }
    }
}
