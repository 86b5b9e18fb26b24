/*
 * Checks mouse, touch, virtual axis and sensor queries by feeding raw events to a headless host
 * and stepping it. Events queue up until host.Step(), and each step then yields one frame of state
 * to read from host.World.Input. The left mouse button doubles as touch 0, and the virtual axes
 * turn held keys into eased values, which makes their results depend on the frame length.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputTests
{
    [Fact]
    public void A_click_inside_one_frame_is_a_touch_that_begins_then_ends()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.MoveMouse(new Vector2(100, 200));
        host.Input.PressMouse();
        host.Input.ReleaseMouse();
        host.Step();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        // A touch has one phase per frame, so the release from the same frame as the press is held
        // over and shows as Ended here. One frame later the touch is gone.
        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_mouse_drag_is_a_moving_touch()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.MoveMouse(new Vector2(10, 10));
        host.Input.PressMouse();
        host.Step();
        host.Input.MoveMouse(new Vector2(30, 50));
        host.Step();
        // The third value is the movement since the last frame: (30 - 10, 50 - 10) = (20, 40).
        Assert.Equal(new Touch(0, new Vector2(30, 50), new Vector2(20, 40), TouchPhase.Moved), input.GetTouch(0));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Virtual_axes_ease_toward_held_keys_and_buttons_report_presses()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var axes = host.World.Input.Axes;
        // The opening frame only starts the clock, so it is spent before the key goes down.
        host.Step();
        host.Input.PressKey(KeyCode.Right);
        host.Step();
        Assert.Equal(1f, axes.GetAxisRaw("Horizontal"));
        // The eased value moves 3 units a second, so one 0.1 s frame gives 0.3. Five more frames
        // would reach 1.8, but it stops at 1.
        Assert.Equal(0.3f, axes.GetAxis("Horizontal"), 4);
        host.Step(5);
        Assert.Equal(1f, axes.GetAxis("Horizontal"));

        host.Input.ReleaseKey(KeyCode.Right);
        host.Input.PressKey(KeyCode.Space);
        host.Step();
        // Easing back uses the same rate: 1 - 0.3 = 0.7.
        Assert.Equal(0.7f, axes.GetAxis("Horizontal"), 4);
        Assert.True(axes.GetButtonDown("Jump"));
        host.Step();
        Assert.False(axes.GetButtonDown("Jump"));
        Assert.True(axes.GetButton("Jump"));
    }

    [Fact]
    public void Asking_for_an_axis_that_was_never_set_up_throws()
    {
        var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentException>(() => host.World.Input.Axes.GetAxis("Throttle"));
        Assert.Contains("Throttle", error.Message);
    }

    [Fact]
    public void A_desktop_has_no_tilt_sensor()
    {
        var host = new HeadlessHost();
        host.Step();
        Assert.False(host.World.Input.AccelerometerPresent);
        Assert.Null(host.World.Input.Acceleration);
    }
}
