/*
 * Exercises how a display panel is shown, hidden and switched off, whether by an animator, a fade,
 * a scale change or events. Being hidden and being inactive are separate states here: Hide ends
 * the showing, while the scene object goes inactive only through a further step such as the
 * deactivate delay. Each test builds its panel with Panel, often runs one frame so that the first
 * start is over, and then checks state just before and just after a deadline. Started fixes the
 * frame length on which those step counts rest.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Events;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;
using Activator = Tallowick.UI.Activator;

namespace Tallowick.Tests.UI;

public sealed class DisplayBehaviourTests
{
    /// <summary>
    /// Seconds per step, so step counts read as tenths of a second: 19 steps are 1.9 s.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// The second row stops scaled time altogether, so it passes only if realtime waits ignore the
    /// time scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void An_auto_hiding_display_hides_after_its_show_duration_and_switches_off_after_the_deactivate_delay(bool realtime, float timeScale)
    {
        using var test = Started();
        var display = Panel(test, d =>
        {
            d.autoHide = true;
            d.autoDeactivate = true;
            d.realtimeRoutines = realtime;
        });
        test.World.Time.TimeScale = timeScale;
        var animator = display.Anim!;

        display.Show();
        Assert.True(animator.GetBool(DisplayBehaviour.SHOWING_KEY));
        // 1.9 s is still inside the show duration and 2.1 s is past it, which puts the automatic
        // hide at about 2 s with a step of tolerance on either side.
        test.Host.Step(19);
        Assert.True(display.IsShowing);

        test.Host.Step(2);
        Assert.False(display.IsShowing);
        Assert.False(animator.GetBool(DisplayBehaviour.SHOWING_KEY));
        Assert.True(display.SceneObject.ActiveSelf);

        // The object outlives the hide for a while: it is still active after 24 steps in all and
        // inactive after 27.
        test.Host.Step(3);
        Assert.True(display.SceneObject.ActiveSelf);
        test.Host.Step(3);
        Assert.False(display.SceneObject.ActiveSelf);
        Assert.False(display.AutoHidePending || display.AutoDeactivatePending);
    }

    [Fact]
    public void A_second_show_restarts_the_wait_before_the_automatic_hide()
    {
        using var test = Started();
        var display = Panel(test, d =>
        {
            d.autoHide = true;
            d.autoDeactivate = true;
        });

        display.Show();
        test.Host.Step(10);
        // The second show comes at 1 s. The 19 steps after it reach 2.9 s, when the first wait
        // would long have hidden the panel, so it must have been replaced.
        display.Show();
        test.Host.Step(19);
        Assert.True(display.IsShowing);
        test.Host.Step(2);
        Assert.False(display.IsShowing);
        test.Host.Step(6);
        Assert.False(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Scaled_waits_stand_still_while_the_game_is_paused()
    {
        using var test = Started();
        var display = Panel(test, d => d.autoHide = true);
        test.World.Time.TimeScale = 0f;

        display.Show();
        // Five seconds is well beyond the show duration, yet the wait stays pending because no
        // scaled time passes.
        test.Host.Step(50);

        Assert.True(display.IsShowing);
        Assert.True(display.AutoHidePending);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Show_after_seconds_shows_the_display_once_the_time_has_passed(bool realtime, float timeScale)
    {
        using var test = Started();
        var display = Panel(test, d => d.realtimeRoutines = realtime);
        // The first frame switches the panel off, so the delayed show below has to count down
        // while its own object is inactive.
        test.Host.Step();
        Assert.False(display.SceneObject.ActiveSelf);
        test.World.Time.TimeScale = timeScale;

        display.ShowAfterSeconds(3f);
        // 2.9 s is just short of the 3 s asked for, and two more steps pass it.
        test.Host.Step(29);
        Assert.False(display.SceneObject.ActiveSelf);
        test.Host.Step(2);

        Assert.True(display.IsShowing);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_display_is_switched_on_at_its_first_start_exactly_when_it_does_not_hide_on_load(bool hideOnLoad, bool activeAfterStart)
    {
        using var test = Started();
        var display = Panel(test, d => d.hideOnLoad = hideOnLoad);

        test.Host.Step();

        Assert.Equal(activeAfterStart, display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_display_shown_before_its_first_frame_stays_shown()
    {
        using var test = Started();
        var display = Panel(test, d => d.hideOnLoad = true);

        // Show comes before the first start, which must not apply hideOnLoad on top of it.
        display.Show();
        test.Host.Step(2);

        Assert.True(display.IsShowing);
        Assert.True(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Triggers_drive_the_animator_and_a_switched_off_animator_is_switched_on_first()
    {
        using var test = Started();
        var display = Panel(test, d => d.showWithTriggers = true);
        test.Host.Step();
        var animator = display.Anim!;
        animator.Enabled = false;

        // A disabled animator would not act on the trigger, so Show has to enable it first.
        display.Show();
        Assert.True(animator.Enabled);
        // A trigger changes the state only when the animator updates, so a frame must run before
        // the state is read.
        test.Host.Step();
        Assert.Equal("Shown", animator.GetCurrentStateInfo().Name);

        display.Hide();
        test.Host.Step();
        Assert.Equal("Hidden", animator.GetCurrentStateInfo().Name);
        // The panel was not given autoDeactivate, so hiding plays the animation but leaves the
        // object active.
        Assert.True(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Animator_bools_are_set_only_for_a_display_that_shows_with_animation()
    {
        using var test = Started();
        var display = Panel(test, d => d.hideOnLoad = false);
        var animator = display.Anim!;

        display.SetBoolTrue(DisplayBehaviour.SHOWING_KEY);
        Assert.True(animator.GetBool(DisplayBehaviour.SHOWING_KEY));
        display.ToggleBool(DisplayBehaviour.SHOWING_KEY);
        Assert.False(animator.GetBool(DisplayBehaviour.SHOWING_KEY));
        display.SetShowing(true);
        Assert.True(animator.GetBool(DisplayBehaviour.SHOWING_KEY));
        display.SetNotShowing(true);
        Assert.False(animator.GetBool(DisplayBehaviour.SHOWING_KEY));

        // With animation turned off, neither the direct call nor Show may touch the bool, which
        // stays false from the step before.
        display.showWithAnimation = false;
        display.SetBoolTrue(DisplayBehaviour.SHOWING_KEY);
        display.Show();
        Assert.False(animator.GetBool(DisplayBehaviour.SHOWING_KEY));
    }

    [Fact]
    public void Showing_makes_the_canvas_group_interactable_and_hiding_does_not()
    {
        using var test = Started();
        // Panel adds the display before it calls this, so the group arrives second and is still
        // picked up as canvasGroup.
        var display = Panel(test, d => d.SceneObject.AddComponent<CanvasGroup>());
        test.Host.Step();
        var group = display.canvasGroup!;

        display.Show();
        Assert.True(group.Interactable);
        display.Hide();
        Assert.False(group.Interactable);
        // Unlike Hide, this switches the object off at once, with no frame in between.
        display.HideIfActive();
        Assert.False(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_animator_controller_a_display_can_fade_in_and_out()
    {
        using var test = Started();
        var display = Panel(test, d =>
        {
            d.transition = DisplayTransition.Fade;
            d.transitionDuration = 0.5f;
        }, withAnimator: false);
        test.Host.Step();

        display.Show();
        var group = display.canvasGroup!;
        Assert.Equal(0f, group.Alpha);
        // 0.3 s of a 0.5 s fade is about 0.6 if linear. The wide range leaves room for easing and
        // for a frame of offset.
        test.Host.Step(3);
        Assert.InRange(group.Alpha, 0.3f, 0.9f);
        // Seven steps make 0.7 s, past the end of the fade, so alpha must be exactly 1.
        test.Host.Step(4);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksPointer);

        display.Hide();
        // Pointer blocking ends as soon as hiding begins, not when the fade is done, so a
        // vanishing panel does not swallow input.
        Assert.False(group.BlocksPointer);
        test.Host.Step(7);
        Assert.Equal(0f, group.Alpha);
        Assert.True(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_animator_controller_a_display_can_grow_to_its_own_scale_and_shrink_away()
    {
        using var test = Started();
        var display = Panel(test, d =>
        {
            // A scale other than 1 shows that the panel grows back to its own size and not to a
            // fixed one.
            d.Transform.LocalScale = new Vector2(2f, 2f);
            d.transition = DisplayTransition.Scale;
            d.transitionDuration = 0.3f;
        }, withAnimator: false);
        test.Host.Step();

        display.Show();
        Assert.Equal(Vector2.Zero, display.Transform.LocalScale);
        // Five steps are 0.5 s, beyond the 0.3 s transition, so the scale must have landed exactly
        // on its target.
        test.Host.Step(5);
        Assert.Equal(new Vector2(2f, 2f), display.Transform.LocalScale);

        display.Hide();
        test.Host.Step(5);
        Assert.Equal(Vector2.Zero, display.Transform.LocalScale);
    }

    [Fact]
    public void An_activator_is_shown_and_hidden_by_its_events_and_a_false_value_does_the_opposite()
    {
        using var test = Started();
        var showEvent = NewEvent("Show Panel", 4701);
        var hideEvent = NewEvent("Hide Panel", 4702);
        SceneObject panel = Live(test.World, "Panel", o =>
        {
            var activator = o.AddComponent<Activator>();
            activator.showHandlers = [new EventHandlerBasic { eventKey = showEvent }];
            activator.hideHandlers = [new EventHandlerBasic { eventKey = hideEvent }];
        });
        test.Host.Step();
        Assert.False(panel.ActiveSelf);

        showEvent.InvokeGlobal();
        Assert.True(panel.GetComponent<Activator>()!.IsShowing);
        hideEvent.InvokeGlobal();
        Assert.False(panel.GetComponent<Activator>()!.IsShowing);
        // A false value inverts the handler: the hide event shows the panel, and the show event
        // below hides it.
        hideEvent.InvokeGlobal(false);
        Assert.True(panel.GetComponent<Activator>()!.IsShowing);
        showEvent.InvokeGlobal(false);
        Assert.False(panel.GetComponent<Activator>()!.IsShowing);

        test.World.Destroy(panel);
        test.Host.Step();
        // Raising the event after the panel is gone must not throw or revive it.
        showEvent.InvokeGlobal();
        Assert.True(panel.IsDestroyed);
    }

    private static TestWorld Started()
    {
        var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = Frame;
        return test;
    }

    /// <summary>
    /// Adds the animator and its controller before the display, then runs configure on the display
    /// inside the Live callback. Pass withAnimator as false to test the code-driven transitions.
    /// </summary>
    private static DisplayBehaviour Panel(TestWorld test, Action<DisplayBehaviour> configure, bool withAnimator = true) =>
        Live(test.World, "Panel", o =>
        {
            if (withAnimator)
            {
                o.AddComponent<Animator>().Controller = UiKit.PanelController();
            }

            configure(o.AddComponent<DisplayBehaviour>());
        }).GetComponent<DisplayBehaviour>()!;
}
