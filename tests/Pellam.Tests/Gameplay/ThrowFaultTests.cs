/*
 * Plays throws through simulated input and checks when the gift flies, when it stays loaded and
 * how hard it goes. Each call of the Touch helper is one frame: it queues the finger reports and
 * steps the host once, so the order of calls is the course of the gesture. The rig's thrower then
 * tells the outcome: Aiming while the throw is held, Loaded while the gift has not left. The last
 * two tests need no world and call the static functions of KeyboardThrow and ThrowInput directly.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics2D;
using Pellam.Tests.Support;
using Tallowick.Control.UserInput;

namespace Pellam.Tests.Gameplay;

/// <summary>Ways a throw used to go wrong: a second finger, a touch that never lifted, input switched off, the keyboard's corners.</summary>
public sealed class ThrowFaultTests
{
    [Fact]
    public void A_second_finger_neither_takes_over_nor_ends_the_throw_of_the_first()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        var centre = rig.ScreenCentre;
        Touch(rig, 0, centre, TouchPhase.Began);
        Touch(rig, 0, centre + rig.DragFor(0.3f, 0.6f), TouchPhase.Moved);
        Assert.True(rig.Thrower.Aiming);

        // Another finger lands, drags elsewhere and lifts while the first holds still: the aim stays the first finger's.
        var held = new Touch(0, centre + rig.DragFor(0.3f, 0.6f), Vector2.Zero, TouchPhase.Stationary);
        // The report of finger 0 goes along in every frame of finger 1, because a finger missing
        // from the reports counts as vanished and would call the throw off.
        Touch(rig, 1, centre + new Vector2(-200, 0), TouchPhase.Began, held);
        Touch(rig, 1, centre + new Vector2(-300, 300), TouchPhase.Moved, held);
        Touch(rig, 1, centre + new Vector2(-300, 300), TouchPhase.Ended, held);
        Touch(rig, 0, centre + rig.DragFor(0.3f, 0.6f), TouchPhase.Stationary);
        Assert.True(rig.Thrower.Aiming);
        // DragFor turns wanted axes into the drag that yields them. (0.3, 0.6) has a length of
        // about 0.67, below the limit of 1, so it comes back without being clamped.
        Assert.Equal(new Vector2(0.3f, 0.6f), rig.ThrowInput.deltaPos, new Vector2Tolerance(1e-3f));

        Touch(rig, 0, centre + rig.DragFor(0.3f, 0.6f), TouchPhase.Ended);
        // One more frame passes after the release before the gift's velocity is read, which must
        // be the aim times throwSpeed.
        rig.Host.Step();
        Assert.False(rig.Thrower.Loaded);
        Assert.Equal(new Vector2(0.3f, 0.6f) * rig.Thrower.throwSpeed, rig.Thrower.Gift!.Rbody!.Velocity, new Vector2Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(TouchPhase.Canceled)]
    [InlineData(null)] // the finger vanishes from the reports (focus lost)
    public void A_cancelled_or_vanished_touch_calls_the_throw_off(TouchPhase? ending)
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        var centre = rig.ScreenCentre;
        Touch(rig, 0, centre, TouchPhase.Began);
        Touch(rig, 0, centre + rig.DragFor(0.4f, 0.8f), TouchPhase.Moved);
        Assert.True(rig.Thrower.Aiming);

        if (ending is { } phase)
        {
            Touch(rig, 0, centre + rig.DragFor(0.4f, 0.8f), phase);
        }
        else
        {
            // No touch is queued for this step, so finger 0 is simply absent from the frame.
            rig.Host.Step();
        }

        // Three further frames give a late throw time to show before the state is checked.
        rig.Host.Step(3);
        Assert.True(rig.Thrower.Loaded, "the gift was thrown");
        Assert.False(rig.Thrower.Aiming);
    }

    [Fact]
    public void Input_switched_off_while_aiming_calls_the_throw_off_rather_than_leave_the_gift_held()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        rig.Press();
        rig.DragBy(rig.DragFor(0.4f, 0.8f));
        Assert.True(rig.Thrower.Aiming);

        // The block arrives while the pointer is down and stays until after the release, so the
        // release itself falls into the time without input. Two steps follow once the block is
        // off, to show that the old aim does not come back.
        var block = test.World.CreateObject("Popup").AddComponent<InputBlock>();
        rig.Release();
        rig.Host.Step(2);
        block.Enabled = false;
        rig.Host.Step(2);

        Assert.False(rig.Thrower.Aiming);
        Assert.True(rig.Thrower.Loaded);
        Assert.Null(rig.Thrower.Gift);
    }

    [Theory]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)] // the corner no longer throws 41% harder than the longest drag
    [InlineData(0.3f, 0.5f, 0.3f, 0.5f)]
    [InlineData(-1f, 0f, -0.995f, 0.0995f)] // the least vertical value, then the length
    public void The_keyboard_aim_is_clamped_by_its_length(float x, float y, float expectedX, float expectedY)
    {
        // For (-1, 0) the vertical value is first raised to its floor of 0.1, then the vector of
        // length 1.005 is scaled to 1, giving (-0.995, 0.0995). In the other order the raised
        // value would push the length over the limit again.
        var aim = KeyboardThrow.ClampAim(x, y);
        Assert.Equal(new Vector2(expectedX, expectedY), aim, new Vector2Tolerance(1e-3f));
        Assert.True(aim.Length() <= ThrowInput.MAX_THROW_LENGTH + 1e-5f);
    }

    [Fact]
    public void The_same_drag_throws_alike_in_portrait_landscape_and_a_larger_window()
    {
        // Screen y grows downward, so this drag goes 120 to the right and 200 up.
        var drag = new Vector2(120, -200);
        var portrait = ThrowInput.ThrowVector(Vector2.Zero, drag, ThrowInput.DefaultSensitivity, ThrowInput.ScreenUnit(540, 960));
        var landscape = ThrowInput.ThrowVector(Vector2.Zero, drag, ThrowInput.DefaultSensitivity, ThrowInput.ScreenUnit(960, 540));
        var larger = ThrowInput.ThrowVector(Vector2.Zero, drag * 2f, ThrowInput.DefaultSensitivity, ThrowInput.ScreenUnit(1080, 1920));
        Assert.Equal(portrait, landscape);
        Assert.Equal(portrait, larger, new Vector2Tolerance(1e-5f));
    }

    /// <summary>
    /// Queues the other finger's report, if there is one, ahead of this one and then steps once, so
    /// that both belong to the same frame.
    /// </summary>
    private static void Touch(ThrowRig rig, int finger, Vector2 position, TouchPhase phase, Touch? alongside = null)
    {
        if (alongside is { } other)
        {
            rig.Host.Input.AddTouch(other);
        }

        rig.Host.Input.AddTouch(new Touch(finger, position, Vector2.Zero, phase));
        rig.Host.Step();
    }
}
