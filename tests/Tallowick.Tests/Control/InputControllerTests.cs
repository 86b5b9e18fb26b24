/*
 * Tests when player input is on, given two things that can switch it off: a timed
 * InputController.Disable and an open InputBlock. Input and the attached event system come back
 * only when neither holds them any longer, whichever ends first. Most tests start from
 * StartWithEventSystem, switch input off and run the host to just before and just after the
 * expected moment. The last ones check an input handler and an animation state that depend on the
 * same switch.
 */
using Engine.Input;
using Tallowick.Control.UserInput;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Control;

public sealed class InputControllerTests
{
    /// <summary>A started game with an input controller whose event system is the touch router.</summary>
    private static (TestWorld Test, InputController Controller, TouchRouter System) StartWithEventSystem()
    {
        var test = new TestWorld();
        test.StartGame();
        var holder = test.World.CreateObject("Input");
        var router = holder.AddComponent<TouchRouter>();
        var controller = holder.AddComponent<InputController>();
        controller.eventSystem = router;
        // Runs one frame so that the components have started before a test uses them.
        test.Host.Step();
        return (test, controller, router);
    }

    [Fact]
    public void A_timed_disable_switches_input_and_the_event_system_off_and_back_on()
    {
        var (test, controller, system) = StartWithEventSystem();
        // A deconstructed tuple can not be declared with using, so this second variable is what
        // disposes the world when the test ends.
        using var _ = test;

        controller.Disable(1f);
        Assert.False(system.Enabled);
        Assert.False(InputController.InputEnabled);

        // Checked at 0.9 and 1.1 seconds, either side of the one-second end, so the exact frame
        // does not matter.
        test.Host.RunFor(0.9);
        Assert.False(InputController.InputEnabled);
        test.Host.RunFor(0.2);
        Assert.True(system.Enabled);
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void A_shorter_disable_during_a_longer_one_does_nothing()
    {
        var (test, controller, _) = StartWithEventSystem();
        using var __ = test;
        var start = test.World.Time.UnscaledTime;

        controller.Disable(2f);
        controller.Disable(1f);
        // The end stays at two seconds after the start; the shorter call neither brings it forward
        // nor adds its own second.
        Assert.Equal(start + 2, InputController.EnableTime, 6);

        // At 1.5 seconds the shorter disable would have ended, yet input is still off; at 2.1 the
        // longer one is over too.
        test.Host.RunFor(1.5);
        Assert.False(InputController.InputEnabled);
        test.Host.RunFor(0.6);
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void The_end_of_a_shorter_disable_does_not_cut_a_longer_one_that_started_later()
    {
        var (test, controller, system) = StartWithEventSystem();
        using var _ = test;

        controller.Disable(1f);
        test.Host.RunFor(0.5);
        // Starts at 0.5 and so ends at 2.5. The next check, at 1.5, lies after the first disable's
        // end at 1.0, and the last one, at 2.6, lies after both.
        controller.Disable(2f);

        test.Host.RunFor(1.0);
        Assert.False(system.Enabled);
        Assert.False(InputController.InputEnabled);

        test.Host.RunFor(1.1);
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void A_timed_disable_ending_while_an_event_system_block_is_open_leaves_input_off()
    {
        var (test, controller, system) = StartWithEventSystem();
        using var _ = test;
        var panel = test.World.CreateObject("Panel");
        var block = panel.AddComponent<InputBlock>();
        block.controlEventSystem = true;
        // The flag was set after the component was added, so the block is closed and opened again
        // to take hold of the event system too.
        block.Enabled = false;
        block.Enabled = true;

        controller.Disable(0.5f);
        // The disable ran out at 0.5, so from here on only the open block keeps input off.
        test.Host.RunFor(1.0);
        Assert.False(system.Enabled);
        Assert.False(InputController.InputEnabled);

        // Closing the panel removes the last hold, and both switches come back at once without
        // another frame.
        panel.SetActive(false);
        Assert.True(system.Enabled);
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void A_block_closing_during_a_timed_disable_leaves_input_off_until_the_disable_ends()
    {
        var (test, controller, system) = StartWithEventSystem();
        using var _ = test;

        controller.Disable(1f);
        InputBlock.Open(controlEventSystem: true);
        // Opening and closing cancel out, but closing must not switch input on while the disable
        // still has its second to run.
        InputBlock.Close(controlEventSystem: true);
        Assert.False(system.Enabled);
        Assert.False(InputController.InputEnabled);

        test.Host.RunFor(1.1);
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void Without_an_event_system_a_timed_disable_still_switches_input_off_for_its_time()
    {
        using var test = new TestWorld();
        test.StartGame();
        var controller = test.World.CreateObject("Input").AddComponent<InputController>();
        test.Host.Step();

        controller.Disable(0.5f);
        Assert.False(InputController.InputEnabled);
        test.Host.RunFor(0.6);
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void A_disable_runs_on_real_time_so_a_paused_game_gets_input_back()
    {
        var (test, controller, _) = StartWithEventSystem();
        using var __ = test;
        // Pausing must not stop the countdown, or a disable begun before a pause would keep the
        // player locked out of the paused game.
        ApplicationManager.Instance!.Pause();

        controller.Disable(0.5f);
        test.Host.RunFor(0.6);
        Assert.True(InputController.InputEnabled);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_disable_for_no_valid_time_is_refused_and_leaves_input_on(float time)
    {
        var (test, controller, _) = StartWithEventSystem();
        using var __ = test;

        // NaN and infinity are refused like a negative time; with infinity as the end, input would
        // never come back.
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.Disable(time));
        Assert.True(InputController.InputEnabled);
    }

    [Fact]
    public void A_block_open_before_the_controller_starts_keeps_input_off()
    {
        using var test = new TestWorld();
        test.StartGame();
        // The block is created first, so the controller has to respect a block that was already
        // open when it starts.
        test.World.CreateObject("Loading panel").AddComponent<InputBlock>();
        test.World.CreateObject("Input").AddComponent<InputController>();
        test.Host.Step();

        Assert.False(InputController.InputEnabled);
    }

    [Fact]
    public void An_input_handler_fires_on_its_button_only_while_input_is_on()
    {
        using var test = new TestWorld();
        test.StartGame();
        var handler = test.World.CreateObject("Handler").AddComponent<InputHandler>();
        var fired = 0;
        handler.inputAction.AddListener(() => fired++);
        test.Host.Step();

        Press(test, KeyCode.LeftControl);
        Assert.Equal(1, fired);

        // Opened without the event system, and there is no controller in this world: the block
        // alone is enough to silence the handler.
        InputBlock.Open(controlEventSystem: false);
        Press(test, KeyCode.LeftControl);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Entering_an_animation_state_can_switch_input_off_for_its_length()
    {
        var (test, _, _) = StartWithEventSystem();
        using var __ = test;
        var state = new AnimationStateInputControl { disableOnEnter = true };

        // The state is given its length of 0.4 seconds and uses it as the disable time, so input
        // is back by 0.5.
        state.OnStateEnter(0.4f);
        Assert.False(InputController.InputEnabled);
        test.Host.RunFor(0.5);
        Assert.True(InputController.InputEnabled);
    }

    private static void Press(TestWorld test, KeyCode key)
    {
        test.Host.Input.PressKey(key);
        test.Host.Step();
        // Released with a frame of its own, so a second call counts as a new press.
        test.Host.Input.ReleaseKey(key);
        test.Host.Step();
    }
}
