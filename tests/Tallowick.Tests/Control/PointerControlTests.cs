/*
 * Checks the on-screen controls that turn touches into clicks, double taps, swipes and held
 * virtual buttons. Touch tests start a world with a TouchRouter, put a TouchArea and a control on
 * one object, and move fingers through the host; results show up in listener counts or in the
 * static VirtualInputRegistry. Time advances in host frames, so hold and gap limits appear as
 * frame counts. The start-up and button group tests call their component directly, without any
 * touch.
 */
using System.Numerics;
using Engine.Scenes;
using Tallowick.Control.UserInput;
using Tallowick.Control.UserInput.CrossPlatform;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Control;

public sealed class PointerControlTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static TestWorld StartWithRouter()
    {
        var test = new TestWorld();
        test.StartGame();
        test.World.CreateObject("Pointer events").AddComponent<TouchRouter>();
        return test;
    }

    /// <summary>An object at <paramref name="position"/> with a 100-pixel touch area and the control.</summary>
    private static T AddControl<T>(TestWorld test, Vector2 position, bool fullScreen = false) where T : Component, new()
    {
        var holder = test.World.CreateObject(typeof(T).Name);
        holder.Transform.Position = position;
        holder.AddComponent(new TouchArea { fullScreen = fullScreen });
        var control = holder.AddComponent<T>();
        // One frame passes so that the control is running before the first touch. Callers can
        // still set its fields and listeners afterwards.
        test.Host.Step();
        return control;
    }

    /// <summary>
    /// The tap limit falls between 8 and 9 held frames: 8 still clicks, while 9 and beyond give no
    /// click, not even a late one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 0)]
    [InlineData(18, 0)]
    public void A_tap_button_clicks_only_when_released_within_the_tap_time(int holdFrames, int clicks)
    {
        using var test = StartWithRouter();
        var button = AddControl<TapButton>(test, Centre);
        var clicked = 0;
        button.onClick.AddListener(() => clicked++);

        Fingers.Tap(test.Host, Centre, holdFrames);

        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void A_tap_outside_the_area_or_released_elsewhere_does_not_click()
    {
        using var test = StartWithRouter();
        var button = AddControl<TapButton>(test, Centre);
        var clicked = 0;
        button.onClick.AddListener(() => clicked++);

        // A 100-pixel area reaches 50 pixels from its centre, so a tap 51 pixels to the side
        // misses. The next touch starts inside but lifts 200 pixels away, which must cancel the
        // click.
        Fingers.Tap(test.Host, Centre + new Vector2(51, 0));
        Fingers.Down(test.Host, Centre);
        Fingers.Up(test.Host, Centre + new Vector2(0, 200));

        Assert.Equal(0, clicked);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(12, false)]
    public void Two_taps_close_together_make_a_double_tap_that_holds_the_virtual_button(int framesBetweenTaps, bool doubleTap)
    {
        using var test = StartWithRouter();
        var button = AddControl<DoubleTapButton>(test, Centre);
        button.inputName = "Dash";
        var raised = 0;
        button.onDoubleTap.AddListener(() => raised++);

        Fingers.Tap(test.Host, Centre);
        // Two frames of the count are not stepped here: a gap of 3 steps one idle frame, and a gap
        // of 12 steps ten, which is too long for a double tap.
        test.Host.Step(framesBetweenTaps - 2);
        Fingers.Down(test.Host, Centre);
        // The registry shows a press one frame after it is written, so a step is needed before
        // Dash can be read.
        test.Host.Step();

        Assert.Equal(doubleTap ? 1 : 0, raised);
        Assert.Equal(doubleTap, VirtualInputRegistry.GetButton("Dash"));

        Fingers.Up(test.Host, Centre);
        test.Host.Step();
        Assert.False(VirtualInputRegistry.GetButton("Dash"));
    }

    [Fact]
    public void The_first_tap_right_after_start_up_is_never_a_double_tap()
    {
        using var test = new TestWorld();
        var button = test.World.CreateObject("Button").AddComponent<DoubleTapButton>();
        button.triggerOnlyMode = true;
        var raised = 0;
        button.onDoubleTap.AddListener(() => raised++);

        // The touch comes 0.01 seconds into the game. If an unset last tap counted as a tap at
        // time 0, this first one would look like the second of a pair.
        button.OnPointerDown(PointerInfo.Create(Centre, time: 0.01));

        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The larger of the two distances picks the axis, and only its sign is kept: (3, -1) gives
    /// horizontal 1 and vertical 0. Vertical is reversed, so a move of -5 gives 1, and a move of
    /// 0.5 is too short to count.
    /// </summary>
    [Theory]
    [InlineData(3f, -1f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f, 0f)]
    [InlineData(0f, -5f, 0f, 1f)]
    [InlineData(-4f, 2f, -1f, 0f)]
    [InlineData(1f, 3f, 0f, -1f)]
    public void A_swipe_sets_the_axis_of_its_stronger_direction(float dx, float dy, float horizontal, float vertical)
    {
        using var test = StartWithRouter();
        AddControl<SwipePad>(test, Centre, fullScreen: true);
        // Starting both axes at 0.5 makes an expected 0 meaningful: the pad must write it, even
        // for the direction that loses or a move that is too short.
        VirtualInputRegistry.SetAxis("Horizontal", 0.5f);
        VirtualInputRegistry.SetAxis("Vertical", 0.5f);

        Fingers.Down(test.Host, Centre);
        Fingers.Move(test.Host, Centre + new Vector2(dx, dy), new Vector2(dx, dy));

        Assert.Equal(horizontal, VirtualInputRegistry.GetAxis("Horizontal"));
        Assert.Equal(vertical, VirtualInputRegistry.GetAxis("Vertical"));
    }

    [Fact]
    public void The_top_area_takes_the_touch_and_the_one_below_gets_nothing()
    {
        using var test = StartWithRouter();
        // Both areas cover the same spot with equal order, so the one added later wins. Raising
        // the order of the first to 1 then puts it on top without adding it again.
        var below = AddControl<TapButton>(test, Centre);
        var above = AddControl<TapButton>(test, Centre);
        var (belowClicks, aboveClicks) = (0, 0);
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);

        Fingers.Tap(test.Host, Centre);
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        below.GetComponent<TouchArea>()!.order = 1;
        Fingers.Tap(test.Host, Centre);
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void Switching_input_off_ends_a_held_press_and_drops_taps_until_it_is_back()
    {
        using var test = StartWithRouter();
        var holder = test.World.CreateObject("Input");
        var controller = holder.AddComponent<InputController>();
        controller.eventSystem = test.World.FindObjectOfType<TouchRouter>();
        var button = AddControl<TapButton>(test, Centre);
        // The second control shares the object and its touch area, so each touch reaches both: the
        // quick tap and press count as one click for the button and as a held double tap for Dash.
        var dash = button.SceneObject.AddComponent(new DoubleTapButton { inputName = "Dash" });
        var clicked = 0;
        button.onClick.AddListener(() => clicked++);
        Fingers.Tap(test.Host, Centre);
        Fingers.Down(test.Host, Centre);
        test.Host.Step();
        Assert.True(VirtualInputRegistry.GetButton("Dash"));
        Assert.Equal(1, clicked);

        // The finger is still down here. Switching off must itself end the press, or Dash would
        // stay held with no release to clear it.
        controller.Disable(0.5f);
        test.Host.Step();
        Assert.False(VirtualInputRegistry.GetButton("Dash"));
        // Neither this release nor the whole tap after it may click, so the count stays at 1.
        Fingers.Up(test.Host, Centre);
        Fingers.Tap(test.Host, Centre);
        Assert.Equal(1, clicked);

        // Once the half second has run out, input returns by itself, with no call to enable it.
        test.Host.RunFor(0.5);
        Fingers.Tap(test.Host, Centre);
        Assert.Equal(2, clicked);
    }

    [Fact]
    public void A_button_group_holds_its_button_while_enough_of_its_controls_are_held()
    {
        using var test = new TestWorld();
        test.StartGame();
        var group = test.World.CreateObject("Group").AddComponent<ButtonGroup>();
        group.activateCount = 2;
        group.inputName = "Both";

        // One press is below the required two, so the group does not even create its button in the
        // registry.
        group.Add();
        test.Host.Step();
        Assert.False(VirtualInputRegistry.ButtonExists("Both"));

        group.Add();
        test.Host.Step();
        Assert.True(VirtualInputRegistry.GetButtonDown("Both"));
        Assert.True(VirtualInputRegistry.GetButton("Both"));

        group.Remove();
        test.Host.Step();
        Assert.True(VirtualInputRegistry.GetButtonUp("Both"));
        Assert.False(VirtualInputRegistry.GetButton("Both"));

        // One control is still counted at this point, so the second removal is one too many and
        // the count must stop at 0 instead of going negative.
        group.Remove();
        group.Remove();
        Assert.Equal(0, group.pressedCount);
    }
}
