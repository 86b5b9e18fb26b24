/*
 * Checks when an animator changes state: on parameter conditions, exit times, triggers, any-state
 * transitions and direct Play calls, and also how it treats faulty input and copied templates.
 * Most tests build a controller, declaring its parameters and adding the default state first, and
 * pass it to AnimatorFixture, whose constructor enters that state without any time passing. They
 * then set parameters, step in frames of 0.1 s and read the name or normalised time of the current
 * state. Tests about templates or refused controllers use a HeadlessHost directly, because the
 * fixture creates its own object and assigns the controller itself.
 */
using Engine.Animation;
using Engine.Logging;

namespace Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// Value and threshold are floats for every parameter type: the Int case casts the value, and
    /// Bool and Trigger treat anything but 0 as set. The rows with 0.5 against 0.5 pin down that
    /// Greater and Less are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, 0.6f, AnimatorConditionMode.Greater, 0.5f, true)]
    [InlineData(AnimatorParameterType.Float, 0.5f, AnimatorConditionMode.Greater, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, 0.4f, AnimatorConditionMode.Less, 0.5f, true)]
    [InlineData(AnimatorParameterType.Float, 0.5f, AnimatorConditionMode.Less, 0.5f, false)]
    [InlineData(AnimatorParameterType.Int, 3f, AnimatorConditionMode.Equal, 3f, true)]
    [InlineData(AnimatorParameterType.Int, 2f, AnimatorConditionMode.Equal, 3f, false)]
    [InlineData(AnimatorParameterType.Int, 2f, AnimatorConditionMode.NotEqual, 3f, true)]
    [InlineData(AnimatorParameterType.Int, 3f, AnimatorConditionMode.NotEqual, 3f, false)]
    [InlineData(AnimatorParameterType.Int, 4f, AnimatorConditionMode.Greater, 3f, true)]
    [InlineData(AnimatorParameterType.Bool, 1f, AnimatorConditionMode.True, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, 0f, AnimatorConditionMode.True, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, 0f, AnimatorConditionMode.False, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, 1f, AnimatorConditionMode.False, 0f, false)]
    [InlineData(AnimatorParameterType.Trigger, 1f, AnimatorConditionMode.Trigger, 0f, true)]
    [InlineData(AnimatorParameterType.Trigger, 0f, AnimatorConditionMode.Trigger, 0f, false)]
    public void Conditions_decide_whether_the_transition_is_taken(AnimatorParameterType type, float value, AnimatorConditionMode mode, float threshold, bool expected)
    {
        var controller = new AnimatorController("Test");
        switch (type)
        {
            case AnimatorParameterType.Float: controller.AddFloat("P"); break;
            case AnimatorParameterType.Int: controller.AddInt("P"); break;
            case AnimatorParameterType.Bool: controller.AddBool("P"); break;
            default: controller.AddTrigger("P"); break;
        }

        // Idle is added first and is therefore the state the animator starts in; Next has no way
        // out, so the final check can't miss a transition that was taken.
        var idle = controller.AddState("Idle", loop: true);
        var next = controller.AddState("Next");
        idle.AddTransition(next).When("P", mode, threshold);
        var fixture = new AnimatorFixture(controller, setup: animator =>
        {
            switch (type)
            {
                case AnimatorParameterType.Float: animator.SetFloat("P", value); break;
                case AnimatorParameterType.Int: animator.SetInteger("P", (int)value); break;
                case AnimatorParameterType.Bool: animator.SetBool("P", value != 0f); break;
                default:
                    // A trigger can only be raised, so the row with value 0 leaves it untouched.
                    if (value != 0f)
                    {
                        animator.SetTrigger("P");
                    }

                    break;
            }
        });

        fixture.Step();
        Assert.Equal(expected ? "Next" : "Idle", fixture.State);
    }

    [Fact]
    public void Exit_time_holds_the_transition_until_the_state_has_played_that_far()
    {
        var controller = new AnimatorController("Test");
        var show = controller.AddState("Show", length: 1f);
        var idle = controller.AddState("Idle", loop: true);
        show.AddTransition(idle).AfterExitTime(1f);
        var fixture = new AnimatorFixture(controller);

        // Nine frames reach 0.9 of the one-second state, just short of the exit time; the tenth
        // reaches 1 and lets the transition go.
        fixture.Step(9);
        Assert.Equal("Show", fixture.State);
        Assert.Equal(0.9f, fixture.Animator.GetCurrentStateInfo().NormalizedTime, 3);

        fixture.Step();
        Assert.Equal("Idle", fixture.State);
    }

    [Fact]
    public void On_a_looping_state_an_exit_time_with_a_condition_waits_for_the_next_pass_of_that_point()
    {
        var controller = new AnimatorController("Test");
        controller.AddBool("Done");
        var loop = controller.AddState("Loop", length: 1f, loop: true);
        var end = controller.AddState("End");
        loop.AddTransition(end).AfterExitTime(0.5f).WhenTrue("Done");
        var fixture = new AnimatorFixture(controller);

        // At 0.6 the exit point of 0.5 has gone by with Done still false. Eight more frames reach
        // 1.4, so the condition alone must not release the state before that point comes round
        // again.
        fixture.Step(6);
        fixture.Animator.SetBool("Done", true);
        fixture.Step(8);
        Assert.Equal("Loop", fixture.State);

        // Normalised time crosses 1.5 during the next frames.
        fixture.Step(2);
        Assert.Equal("End", fixture.State);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_takes_it_and_does_not_fire_a_second()
    {
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Hit");
        var a = controller.AddState("A", loop: true);
        var b = controller.AddState("B", loop: true);
        var c = controller.AddState("C", loop: true);
        a.AddTransition(b).WhenTrigger("Hit");
        // B waits for the same trigger, so a trigger left set after the first transition would
        // carry the animator straight on to C.
        b.AddTransition(c).WhenTrigger("Hit");
        var fixture = new AnimatorFixture(controller);

        fixture.Animator.SetTrigger("Hit");
        fixture.Step();
        Assert.Equal("B", fixture.State);
        // GetBool also reads triggers; false here means the transition has used it up.
        Assert.False(fixture.Animator.GetBool("Hit"));

        fixture.Step(5);
        Assert.Equal("B", fixture.State);

        fixture.Animator.SetTrigger("Hit");
        fixture.Step();
        Assert.Equal("C", fixture.State);
    }

    [Fact]
    public void An_unused_trigger_waits_until_a_transition_takes_it_and_reset_clears_it()
    {
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Go");
        var wait = controller.AddState("Wait", length: 1f);
        var ready = controller.AddState("Ready", loop: true);
        var gone = controller.AddState("Gone");
        wait.AddTransition(ready).AfterExitTime();
        ready.AddTransition(gone).WhenTrigger("Go");
        var fixture = new AnimatorFixture(controller);

        fixture.Animator.SetTrigger("Go");
        // Ten frames finish the one-second Wait state. Ready is seen for one frame although the
        // trigger is already set, because the two transitions are not taken in the same frame.
        fixture.Step(10);
        Assert.Equal("Ready", fixture.State);
        fixture.Step();
        Assert.Equal("Gone", fixture.State);

        // A second animator on the same controller starts in Wait with its own parameters,
        // unaffected by the first.
        var second = new AnimatorFixture(controller);
        second.Animator.SetTrigger("Go");
        second.Animator.ResetTrigger("Go");
        // Twelve frames leave time for both transitions, so stopping in Ready shows that the reset
        // trigger no longer counts.
        second.Step(12);
        Assert.Equal("Ready", second.State);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Any_state_transitions_restart_their_own_state_only_when_allowed(bool canTransitionToSelf, int expectedEnters)
    {
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Hit");
        controller.AddState("Idle", loop: true);
        var hit = controller.AddState("Hit", loop: true);
        var enters = 0;
        // The counter lives in the test, and the factory hands it to the behaviour. Counting is
        // needed because the state's name is Hit in both rows, whether or not it was restarted.
        hit.AddBehaviour(() => new CountingBehaviour(() => enters++));
        controller.AddAnyStateTransition(hit).WhenTrigger("Hit").CanTransitionToSelf = canTransitionToSelf;
        var fixture = new AnimatorFixture(controller);

        fixture.Animator.SetTrigger("Hit");
        // The first trigger leads from Idle to Hit and counts one entry in both rows; only the
        // second asks Hit to go to itself.
        fixture.Step();
        fixture.Animator.SetTrigger("Hit");
        fixture.Step();

        Assert.Equal("Hit", fixture.State);
        Assert.Equal(expectedEnters, enters);
    }

    [Fact]
    public void Play_switches_at_once_and_speeds_multiply()
    {
        var controller = new AnimatorController("Test");
        controller.AddState("Idle", loop: true);
        var run = controller.AddState("Run", length: 2f, loop: true);
        run.Speed = 2f;
        var fixture = new AnimatorFixture(controller);

        // Called from outside an update, Play shows in the state info at once, without a step in
        // between.
        fixture.Animator.Play("Run", normalizedTime: 0.25f);
        Assert.True(fixture.Animator.GetCurrentStateInfo().IsName("Run"));
        Assert.Equal(0.25f, fixture.Animator.GetCurrentStateInfo().NormalizedTime);

        fixture.Animator.Speed = 0.5f;
        fixture.Step(2);

        // 0.2 s x 0.5 x 2 over a 2 s state.
        Assert.Equal(0.35f, fixture.Animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void A_time_parameter_sets_the_normalised_time_and_unscaled_mode_runs_while_time_is_stopped()
    {
        var controller = new AnimatorController("Test");
        controller.AddFloat("ThrowPower");
        var pull = controller.AddState("Pull");
        pull.TimeParameter = "ThrowPower";
        var fixture = new AnimatorFixture(controller);

        fixture.Animator.SetFloat("ThrowPower", 0.7f);
        // The frame lasts 0.1 s, yet the time becomes exactly 0.7: the parameter replaces elapsed
        // time instead of adding to it.
        fixture.Step();
        Assert.Equal(0.7f, fixture.Animator.GetCurrentStateInfo().NormalizedTime);

        var paused = new AnimatorController("Menu");
        paused.AddState("Spin", length: 1f, loop: true);
        var menu = new AnimatorFixture(paused);
        // Stops scaled time for this world only; the frames go on, which is what lets the unscaled
        // mode advance by 3 x 0.1 s below.
        menu.Host.World.Time.TimeScale = 0f;
        menu.Step(3);
        Assert.Equal(0f, menu.Animator.GetCurrentStateInfo().NormalizedTime);

        menu.Animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        menu.Step(3);
        Assert.Equal(0.3f, menu.Animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void A_missing_parameter_is_warned_about_once_per_name_and_reads_as_default()
    {
        var controller = new AnimatorController("Player");
        controller.AddState("Idle");
        var fixture = new AnimatorFixture(controller);
        // Capturing starts after the fixture is built, so the counts cover only the calls made
        // below.
        using var log = new LogCapture();

        for (var i = 0; i < 3; i++)
        {
            // Jump is used as a trigger and as a float, and is read as a bool after the loop, yet
            // one warning is expected: the name decides, not the type or the kind of call.
            fixture.Animator.SetTrigger("Jump");
            fixture.Animator.SetFloat("Jump", 1f);
            fixture.Animator.SetBool("Other", true);
        }

        Assert.False(fixture.Animator.GetBool("Jump"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'Jump'"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'Other'"));

        // Without a controller there are no names to tell apart, so two SetTrigger calls and a
        // Play share a single warning.
        var bare = fixture.Host.World.CreateObject("Bare").AddComponent<Animator>();
        bare.SetTrigger("Show");
        bare.SetTrigger("Show");
        bare.Play("Show");
        Assert.Equal(1, log.Count(LogLevel.Warning, "has no controller"));
    }

    [Fact]
    public void A_wrongly_typed_parameter_is_warned_about_and_left_alone()
    {
        var controller = new AnimatorController("Player");
        controller.AddBool("Showing");
        controller.AddState("Idle");
        var fixture = new AnimatorFixture(controller);
        using var log = new LogCapture();

        fixture.Animator.SetFloat("Showing", 1f);
        // The repeated call shows that a type mismatch, too, is reported once per name.
        fixture.Animator.SetFloat("Showing", 1f);

        Assert.False(fixture.Animator.GetBool("Showing"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'Showing'"));
    }

    /// <summary>
    /// Each text both selects the fault to build and is looked for in the exception. A new row
    /// needs its own case in the switch, or it falls to the default, a transition with nothing to
    /// trigger it.
    /// </summary>
    [Theory]
    [InlineData("unknown parameter")]
    [InlineData("neither a condition nor an exit time")]
    [InlineData("with Greater")]
    public void A_faulty_controller_is_refused_when_assigned(string expectedMessage)
    {
        var controller = new AnimatorController("Broken");
        controller.AddBool("Flag");
        var a = controller.AddState("A");
        var b = controller.AddState("B");
        switch (expectedMessage)
        {
            case "unknown parameter": a.AddTransition(b).WhenTrigger("Missing"); break;
            // Flag is declared as a bool, which can't be compared with Greater.
            case "with Greater": a.AddTransition(b).WhenGreater("Flag", 1f); break;
            default: a.AddTransition(b); break;
        }

        var host = new Hosting.HeadlessHost();
        var animator = host.World.CreateObject("X").AddComponent<Animator>();
        // Only the assignment is inside the check, which shows that a controller is examined there
        // and not when its parts are added or when it first runs.
        var error = Assert.Throws<InvalidOperationException>(() => animator.Controller = controller);
        Assert.Contains(expectedMessage, error.Message);
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_parameters_states_and_behaviours()
    {
        var controller = new AnimatorController("Gift");
        controller.AddTrigger("Pop");
        var idle = controller.AddState("Idle", loop: true);
        var pop = controller.AddState("Pop", loop: true);
        idle.AddTransition(pop).WhenTrigger("Pop");
        // No journal is supplied here; the assertions read each behaviour's own Calls instead, so
        // that the two copies can be told apart.
        idle.AddBehaviour<RecordingBehaviour>();

        var host = new Hosting.HeadlessHost(frameSeconds: 0.1f);
        var template = new global::Engine.Scenes.SceneObject("Gift");
        template.AddComponent<Animator>().Controller = controller;
        var first = host.World.Instantiate(template).GetComponent<Animator>()!;
        var second = host.World.Instantiate(template).GetComponent<Animator>()!;
        // Both copies must have entered Idle before the trigger is set, so that the first has a
        // state to exit.
        host.Step(2);

        first.SetTrigger("Pop");
        host.Step();

        Assert.Equal("Pop", first.GetCurrentStateInfo().Name);
        Assert.Equal("Idle", second.GetCurrentStateInfo().Name);
        Assert.NotSame(first.GetBehaviour<RecordingBehaviour>(), second.GetBehaviour<RecordingBehaviour>());
        Assert.Contains("exit Idle", first.GetBehaviour<RecordingBehaviour>()!.Calls);
        Assert.DoesNotContain("exit Idle", second.GetBehaviour<RecordingBehaviour>()!.Calls);
    }

    [Fact]
    public void Parameters_set_on_a_template_come_with_its_copies()
    {
        var controller = new AnimatorController("Gift");
        controller.AddBool("Golden");
        var plain = controller.AddState("Plain", loop: true);
        var golden = controller.AddState("Golden", loop: true);
        plain.AddTransition(golden).WhenTrue("Golden");
        var template = new global::Engine.Scenes.SceneObject("Gift");
        var animator = template.AddComponent<Animator>();
        animator.Controller = controller;
        // The controller has to be assigned first, since it declares the parameter. The template
        // itself is never stepped; the value must reach the copy through Instantiate.
        animator.SetBool("Golden", true);

        var host = new Hosting.HeadlessHost(frameSeconds: 0.1f);
        var copy = host.World.Instantiate(template).GetComponent<Animator>()!;
        host.Step(2);

        Assert.True(copy.GetBool("Golden"));
        Assert.Equal("Golden", copy.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Enabling_again_starts_from_the_default_state_unless_the_state_is_kept()
    {
        var controller = new AnimatorController("Panel");
        controller.AddTrigger("Show");
        var hidden = controller.AddState("Hidden", loop: true);
        var shown = controller.AddState("Shown", loop: true);
        hidden.AddTransition(shown).WhenTrigger("Show");
        var fixture = new AnimatorFixture(controller);

        // This trigger is used up on the way to Shown, so it can't lead there again after the
        // restart.
        fixture.Animator.SetTrigger("Show");
        fixture.Step();
        fixture.Object.SetActive(false);
        fixture.Object.SetActive(true);
        // The object was switched off and on with no frame in between, and that alone is enough to
        // return to the default state.
        fixture.Step();
        Assert.Equal("Hidden", fixture.State);

        fixture.Animator.KeepStateOnDisable = true;
        // The restart left the animator in Hidden, so it has to be brought to Shown again before
        // the kept state can be tested.
        fixture.Animator.SetTrigger("Show");
        fixture.Step();
        fixture.Object.SetActive(false);
        fixture.Object.SetActive(true);
        fixture.Step();
        Assert.Equal("Shown", fixture.State);
    }

    /// <summary>
    /// Takes a callback so that entries are counted outside the instance, whichever copy of the
    /// behaviour the animator runs.
    /// </summary>
    private sealed class CountingBehaviour(Action onEnter) : AnimatorStateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onEnter();
    }
}
