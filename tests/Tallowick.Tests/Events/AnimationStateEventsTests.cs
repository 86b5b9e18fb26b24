/*
 * Checks when AnimationStateEvents raises its enter, exit and timed events while an Animator plays
 * a state. Events go to the EventAgent on the animator's object, and a trigger marked global also
 * reaches handlers registered with GlobalEvent. Both tests fix the frame time at 0.1 seconds, step
 * the host a known number of frames and compare the order of entries in one shared list.
 */
using Engine.Animation;
using Tallowick.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Events;

public sealed class AnimationStateEventsTests
{
    [Fact]
    public void A_state_raises_its_events_on_the_animators_agent_and_each_trigger_once_per_entry()
    {
        using var test = new TestWorld();
        // At 0.1 seconds a frame, the one-second Jump state takes about ten frames and its halfway
        // trigger falls near the fifth.
        test.Host.FrameSeconds = 0.1f;
        var enter = NewEvent("Enter", 4901);
        var exit = NewEvent("Exit", 4902);
        var half = NewEvent("Half", 4903);
        var end = NewEvent("End", 4904);
        var heard = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("global end", heard), end);

        var controller = new AnimatorController("Test");
        controller.AddTrigger("Jump");
        var idle = controller.AddState("Idle", loop: true);
        var jump = controller.AddState("Jump", length: 1f);
        controller.AddAnyStateTransition(jump).WhenTrigger("Jump");
        // An exit time of 1 is the full length of the state, so Jump must play to its end before
        // it leaves; the end trigger therefore has to fire before the exit event.
        jump.AddTransition(idle).AfterExitTime(1f);
        jump.AddBehaviour<AnimationStateEvents>(b =>
        {
            b.enterEvent = enter;
            b.exitEvent = exit;
            b.triggers =
            [
                new AnimationStateEvents.Trigger { position = 0.5f, eventTrigger = half },
                new AnimationStateEvents.Trigger { invokeGlobal = true, eventTrigger = end }, // at the end, by default
            ];
        });
        var hero = Live(test.World, "Hero", o =>
        {
            o.AddComponent<EventAgent>().handlers = [Handler(enter, heard, "enter"), Handler(exit, heard, "exit"), Handler(half, heard, "half"), Handler(end, heard, "local end")];
            o.AddComponent<Animator>().Controller = controller;
        });
        var animator = hero.GetComponent<Animator>()!;
        // One step lets the animator settle in Idle, so that Jump is entered through the trigger.
        test.Host.Step();

        animator.SetTrigger("Jump");
        // After four frames the state is still short of 0.5, so only the enter event is heard; two
        // more frames carry it past the halfway point, and the next ten past the end.
        test.Host.Step(4);
        Assert.Equal(["enter"], heard);
        test.Host.Step(2);
        Assert.Equal(["enter", "half"], heard);
        test.Host.Step(10);
        Assert.Equal(["enter", "half", "global end()", "local end", "exit"], heard); // a global raise reaches the agent's handler too

        // Entered again, every trigger fires again.
        heard.Clear();
        animator.SetTrigger("Jump");
        test.Host.Step(15);
        Assert.Equal(["enter", "half", "global end()", "local end", "exit"], heard);
    }

    [Fact]
    public void Without_an_event_agent_local_events_are_dropped_and_global_triggers_still_fire()
    {
        using var test = new TestWorld();
        test.Host.FrameSeconds = 0.1f;
        var end = NewEvent("End", 4904);
        var heard = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("end", heard), end);
        var controller = new AnimatorController("Test");
        // Once is the first state added and plays without a trigger. At 0.3 seconds it is over
        // well within the ten steps, which leaves time for a trigger to fire wrongly a second
        // time.
        var once = controller.AddState("Once", length: 0.3f);
        var idle = controller.AddState("Idle", loop: true);
        once.AddTransition(idle).AfterExitTime(1f);
        once.AddBehaviour<AnimationStateEvents>(b =>
        {
            b.enterEvent = NewEvent("Enter", 4901);
            // The first trigger fires at the very start of the state. The second has no event set
            // and must be passed over without an error.
            b.triggers = [new AnimationStateEvents.Trigger { position = 0f, invokeGlobal = true, eventTrigger = end }, new AnimationStateEvents.Trigger()];
        });
        // The object has no EventAgent, so the enter event has nowhere to go, while the global
        // trigger does not depend on one.
        Live(test.World, "Bare", o => o.AddComponent<Animator>().Controller = controller);

        test.Host.Step(10);

        Assert.Equal(["end()"], heard);
    }
}
