/*
 * Checks the order in which an animator calls state behaviours and timed events, and what happens
 * when such a call throws or switches the state itself. Behaviours are attached to the
 * controller's states before AnimatorFixture is built, because its constructor already runs a
 * frame that enters and updates the default state. Where order matters, the behaviours of both
 * states write to one shared journal, so calls from different states can be compared in sequence.
 */
using Engine.Animation;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public sealed class AnimatorBehaviourTests
{
    [Fact]
    public void An_instant_transition_exits_the_old_state_before_entering_the_new_one()
    {
        var journal = new List<string>();
        var controller = new AnimatorController("Test");
        var show = controller.AddState("Show", length: 0.2f);
        var idle = controller.AddState("Idle", loop: true);
        show.AddTransition(idle).AfterExitTime();
        show.AddBehaviour<RecordingBehaviour>(b => b.Journal = journal);
        idle.AddBehaviour<RecordingBehaviour>(b => b.Journal = journal);

        var fixture = new AnimatorFixture(controller);
        // Frames of 0.1 s take the 0.2 s state to 0.5 and then 1, where it exits in the same
        // frame; Idle gets its first update only in the third frame.
        fixture.Step(3);

        Assert.Equal(["enter Show", "update Show 0", "update Show 0.5", "update Show 1", "exit Show", "enter Idle", "update Idle 0.1"], journal);
    }

    [Fact]
    public void A_cross_fade_enters_the_new_state_first_updates_both_and_exits_the_old_at_the_end()
    {
        var journal = new List<string>();
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Go");
        var a = controller.AddState("A", loop: true);
        var b = controller.AddState("B", loop: true);
        a.AddTransition(b).WhenTrigger("Go").Over(0.2f);
        a.AddBehaviour<RecordingBehaviour>(r => r.Journal = journal);
        b.AddBehaviour<RecordingBehaviour>(r => r.Journal = journal);
        var fixture = new AnimatorFixture(controller);
        // Drops the entry and first update of A, which the fixture's opening frame has recorded.
        journal.Clear();

        fixture.Animator.SetTrigger("Go");
        fixture.Step();
        Assert.True(fixture.Animator.IsInTransition());
        Assert.Equal("B", fixture.Animator.GetNextStateInfo().Name);
        // The 0.2 s fade needs two frames after the one that started it. Until it ends A stays the
        // current state and B is reported as the next one.
        fixture.Step(2);

        Assert.Equal(["update A 0.1", "enter B", "update A 0.2", "update B 0.1", "update A 0.3", "update B 0.2", "exit A"], journal);
        Assert.Equal("B", fixture.State);
        Assert.False(fixture.Animator.IsInTransition());
    }

    [Fact]
    public void Events_call_methods_by_name_and_callbacks_once_per_pass()
    {
        var controller = new AnimatorController("Test");
        var spin = controller.AddState("Spin", length: 1f, loop: true);
        var marks = new List<float>();
        spin.AddEvent(0.5f, "HideIfActive");
        spin.AddEvent(0.25f, "Count", 3);
        spin.AddEvent(0f, animator => marks.Add(animator.GetCurrentStateInfo().NormalizedTime));

        var fixture = new AnimatorFixture(controller);
        var receiver = fixture.Object.AddComponent<EventReceiver>();
        // 2.7 s is two full passes and 0.7 of a third, so each mark is met three times: 0.5, 1.5
        // and 2.5 for HideIfActive, and three calls of 3 make 9 for Count.
        fixture.Step(27);

        Assert.Equal(3, receiver.Hides);
        Assert.Equal(9, receiver.Counted);
        Assert.Equal(3, marks.Count);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_animator_goes_on()
    {
        var controller = new AnimatorController("Test");
        var a = controller.AddState("A", length: 0.1f);
        var b = controller.AddState("B", loop: true);
        a.AddTransition(b).AfterExitTime();
        a.AddBehaviour(() => new ThrowingBehaviour());
        // Capturing must begin before the fixture is built, since the behaviour throws when the
        // default state is entered, inside the constructor.
        using var log = new LogCapture();

        var fixture = new AnimatorFixture(controller);
        fixture.Step(2);

        Assert.Equal("B", fixture.State);
        Assert.True(log.Count(Logging.LogLevel.Error, "ThrowingBehaviour") > 0);
    }

    [Fact]
    public void Play_from_a_behaviour_takes_effect_at_the_end_of_that_update()
    {
        var controller = new AnimatorController("Test");
        var a = controller.AddState("A", loop: true);
        controller.AddState("B", loop: true);
        // Play is called while the animator is still updating A. B carries no behaviour, so
        // nothing asks for another switch afterwards.
        a.AddBehaviour(() => new PlayOnUpdate("B"));

        var fixture = new AnimatorFixture(controller);
        fixture.Step();

        Assert.Equal("B", fixture.State);
    }

    /// <summary>
    /// The events find these methods by the strings given to AddEvent, so renaming one here means
    /// changing the string too.
    /// </summary>
    private sealed class EventReceiver : Component
    {
        public int Hides { get; private set; }

        public int Counted { get; private set; }

        public void HideIfActive() => Hides++;

        public void Count(int amount) => Counted += amount;
    }

    /// <summary>
    /// The test searches the log for this type's name, not for the exception's message.
    /// </summary>
    private sealed class ThrowingBehaviour : AnimatorStateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("broken");
    }

    private sealed class PlayOnUpdate(string state) : AnimatorStateBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.Play(state);
    }
}
