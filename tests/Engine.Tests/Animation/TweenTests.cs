/*
 * Drives tweens frame by frame in a headless host at 0.1 seconds a frame and checks the property
 * values, handles and completion callbacks. A tween only moves when the host steps, so each test
 * starts one through `Tween`, steps a known number of frames and compares the result. The first
 * frame of a new host passes no time, so the expected values are one frame behind the step count.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public sealed class TweenTests
{
    [Fact]
    public void A_move_eases_to_its_target_and_reports_completion_once()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var target = host.World.CreateObject("Panel");
        target.Transform.LocalPosition = new Vector2(2f, 0f);
        var completions = 0;
        var handle = Tween.Move(target, new Vector2(6f, 8f), 1f, Easing.EaseInQuad, () => completions++);

        host.Step(6);
        Assert.True(handle.IsActive);
        // Six frames pass 0.5 seconds. The quadratic ease turns that into 0.5 * 0.5 = 0.25 of the
        // 4 unit distance, so X is 3.
        Assert.Equal(2f + 4f * 0.25f, target.Transform.LocalPosition.X, 4);

        // Runs well past the end, so a completion reported again on later frames would show in the
        // count.
        host.Step(10);
        Assert.Equal(new Vector2(6f, 8f), target.Transform.LocalPosition);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var menu = host.World.CreateObject("Menu");
        var game = host.World.CreateObject("Game");
        var menuRenderer = menu.AddComponent<SpriteRenderer>();
        host.World.Time.TimeScale = 0f;

        Tween.Fade(menu, 0f, 0.5f, unscaledTime: true);
        Tween.Scale(game, new Vector2(3f, 3f), 0.5f);
        // Seven frames pass 0.6 real seconds, longer than both tweens, but with a time scale of 0
        // the scaled one gets no time at all.
        host.Step(7);

        Assert.Equal(0f, menuRenderer.Color.A);
        Assert.Equal(Vector2.One, game.Transform.LocalScale);
    }

    [Fact]
    public void A_new_tween_of_a_property_replaces_the_running_one_and_stop_or_complete_end_it()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var target = host.World.CreateObject("Button");
        var firstDone = false;
        Tween.Rotate(target, 90f, 1f, onComplete: () => firstDone = true);
        host.Step(3);
        var second = Tween.Rotate(target, -30f, 1f, Easing.Linear);
        // Long enough for the replaced rotation to have ended too, so its callback would have run
        // if it were still alive.
        host.Step(20);

        Assert.False(firstDone);
        Assert.Equal(-30f, target.Transform.LocalRotation, 4);

        var values = new List<float>();
        var completed = 0;
        var value = Tween.Value(target, 10f, 20f, 1f, values.Add, onComplete: () => completed++);
        host.Step(3);
        // Completing jumps to the end value and runs the callback at once, without a step. The
        // second call must do nothing.
        value.Complete();
        value.Complete();
        Assert.Equal(20f, values[^1]);
        Assert.Equal(1, completed);

        var stopped = Tween.Value(target, 0f, 1f, 1f, _ => { }, onComplete: () => completed++);
        stopped.Stop();
        host.Step(20);
        // The count is still the 1 from above: stopping ends a tween without its completion
        // callback.
        Assert.Equal(1, completed);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_completion_callback_may_chain_the_next_tween()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var target = host.World.CreateObject("Hop");
        Tween.Move(target, new Vector2(0f, 1f), 0.2f, Easing.Linear, () => Tween.Move(target, Vector2.Zero, 0.2f, Easing.Linear));

        // The first frame starts the tweener with no time passed; two more reach the top.
        host.Step(3);
        Assert.Equal(1f, target.Transform.LocalPosition.Y, 4);
        host.Step(1);
        Assert.Equal(0.5f, target.Transform.LocalPosition.Y, 4);
        host.Step(1);
        Assert.Equal(0f, target.Transform.LocalPosition.Y, 4);
    }
}
