/*
 * Checks how a reveal plays a list of step displays in turn, and what skipping, stopping or
 * running it as a sequence step does. Started fixes the frame length at 0.1 s, so frame counts
 * translate into seconds. Reveal then builds the steps and the display and returns them with a log
 * of the start and end events. The tests play the sequence, step frames and compare that log with
 * the state of the steps.
 */
using Engine.Scenes;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class RevealDisplayTests
{
    [Fact]
    public void A_reveal_readies_every_step_then_shows_them_one_after_another()
    {
        using var test = Started();
        var (reveal, steps, log) = Reveal(test, 3);

        reveal.PlaySequence(0.5f);
        // Hiding the steps happens inside PlaySequence, before any frame, while the start event is
        // still held back by the delay.
        Assert.All(steps, step => Assert.False(step.SceneObject.ActiveSelf));
        Assert.Empty(log);

        // Zero stands for "not seen yet", which is unambiguous because frames are counted from 1.
        // Forty frames are enough: even the upper bounds below add up to 6 + 7 + 7 + 7 = 27.
        var shownAt = new int[steps.Length];
        var ended = -1;
        for (var frame = 1; frame <= 40; frame++)
        {
            test.Host.Step();
            for (var i = 0; i < steps.Length; i++)
            {
                if (shownAt[i] == 0 && steps[i].IsShowing)
                {
                    shownAt[i] = frame;
                }
            }

            if (ended < 0 && log.Contains("end"))
            {
                ended = frame;
            }
        }

        // 0.5 s start delay, then 0.5 s of each step (frames of 0.1 s); each step follows the one before.
        Assert.Equal(["start", "end"], log);
        // 0.5 s is five frames of 0.1 s. The ranges leave room for rounding of summed frame times
        // and for a frame spent passing from one step to the next.
        Assert.InRange(shownAt[0], 5, 6);
        Assert.InRange(shownAt[1] - shownAt[0], 5, 7);
        Assert.InRange(shownAt[2] - shownAt[1], 5, 7);
        Assert.InRange(ended - shownAt[2], 5, 7);
        Assert.All(steps, step => Assert.True(step.Complete));
        Assert.False(reveal.IsRevealing);
    }

    [Fact]
    public void Skipping_all_shows_every_remaining_step_and_ends_the_reveal_at_once()
    {
        using var test = Started();
        var (reveal, steps, log) = Reveal(test, 3);
        reveal.PlaySequence(0.5f);
        // 0.7 s is beyond the start delay but within the first step, so two steps are still to
        // come when the skip happens.
        test.Host.Step(7);

        reveal.SkipAll();

        Assert.Equal(["start", "end"], log);
        Assert.All(steps, step => Assert.True(step.IsShowing));
        Assert.False(reveal.IsRevealing);
        Assert.Null(reveal.Current);
        // Running on proves that the skipped routine doesn't raise "end" a second time; completion
        // of the steps is checked after these frames.
        test.Host.Step(20);
        Assert.Equal(["start", "end"], log);
        Assert.All(steps, step => Assert.True(step.Complete));
    }

    [Fact]
    public void A_stopped_reveal_shows_no_further_step()
    {
        using var test = Started();
        var (reveal, steps, log) = Reveal(test, 3);
        reveal.PlaySequence(0f);
        // With no delay, 0.3 s falls inside the first step's 0.5 s, so the stop lands mid-step.
        // The 30 frames after it would be ample for the other two.
        test.Host.Step(3);
        Assert.Same(steps[0], reveal.Current);

        reveal.StopSequence();
        test.Host.Step(30);

        Assert.Equal(["start"], log);
        Assert.False(steps[1].SceneObject.ActiveSelf);
        Assert.False(steps[2].SceneObject.ActiveSelf);
        Assert.False(reveal.IsRevealing);
    }

    [Fact]
    public void A_reveal_queued_as_a_step_is_complete_once_its_steps_are()
    {
        using var test = Started();
        var (reveal, _, log) = Reveal(test, 2);
        ISequenced step = reveal;

        // Runs the reveal as a routine, the way a sequence step is run. Two steps of 0.5 s fit
        // well within the 30 frames, after which the routine itself must have ended too.
        var handle = test.World.Routines.Start(step.StartTask());
        Assert.False(step.Complete);
        test.Host.Step(30);

        Assert.False(handle.IsRunning);
        Assert.True(step.Complete);
        Assert.Equal(["start", "end"], log);
    }

    private static TestWorld Started()
    {
        var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.1f;
        return test;
    }

    private static (RevealDisplay Reveal, SequenceDisplay[] Steps, List<string> Log) Reveal(TestWorld test, int count)
    {
        var steps = new SequenceDisplay[count];
        var log = new List<string>();
        SceneObject? revealObject = null;
        revealObject = Live(test.World, "Reveal", o =>
        {
            for (var i = 0; i < count; i++)
            {
                steps[i] = Live(test.World, "Step " + i, s =>
                {
                    var step = s.AddComponent<SequenceDisplay>();
                    // Left off so that the steps being inactive after PlaySequence is the reveal's
                    // doing and not an effect of loading.
                    step.hideOnLoad = false;
                    step.showTime = 0.5f;
                }, o).GetComponent<SequenceDisplay>()!;
            }

            var reveal = o.AddComponent<RevealDisplay>();
            // The spread copies the array as it is now, so the loop above must have filled it
            // first.
            reveal.sequenceObjects = [.. steps];
            reveal.onStartReveal.AddListener(() => log.Add("start"));
            reveal.onEndReveal.AddListener(() => log.Add("end"));
        });
        test.Host.Step();
        return (revealObject.GetComponent<RevealDisplay>()!, steps, log);
    }
}
