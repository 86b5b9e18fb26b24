/*
 * Checks that a throw is aimed and let go alike from keys and from a gamepad, on a rig whose
 * thrower carries both KeyboardThrow and GamepadThrow. Each test presses inputs on the host, steps
 * frames so that the components can react, then reads the thrower's Aiming and Loaded flags or the
 * virtual axes that hold the aim. A press or release shows only after a step, so the order of
 * input, step and assertion matters. Loaded tells a gift that was thrown from an aim that was
 * merely called off.
 */
using System.Numerics;
using Engine.Input;
using Pellam.Tests.Support;

namespace Pellam.Tests.Controls;

public sealed class DeviceThrowTests
{
    /// <summary>One way of aiming: start the throw, lean one way, then another, then let go.</summary>
    public enum Device
    {
        Keys,
        Gamepad,
    }

    private const int RIGHT_FRAMES = 20;
    private const int UP_FRAMES = 12;

    [Fact]
    public void A_throw_aimed_on_a_gamepad_flies_as_the_same_throw_aimed_with_keys()
    {
        var byKeys = ThrowWith(Device.Keys, out var keysAim);
        var byPad = ThrowWith(Device.Gamepad, out var padAim);

        // Leant 20 frames right and 12 up from the usual start, at the aim keys' speed.
        var step = 0.8f * 0.02f;
        // One frame moves the aim by 0.8 × 0.02 = 0.016, so it should end 20 × 0.016 = 0.32 right
        // of the start and 12 × 0.016 = 0.192 above it.
        var expected = new Vector2(KeyboardThrow.START_AIM_X + RIGHT_FRAMES * step, KeyboardThrow.START_AIM_Y + UP_FRAMES * step);
        // Checked against a computed aim first: comparing the two devices alone would also pass if
        // neither had moved it.
        Assert.Equal(expected, keysAim, new Vector2Tolerance(1e-4f));
        Assert.Equal(keysAim, padAim, new Vector2Tolerance(1e-5f));
        Assert.Equal(byKeys, byPad, new Vector2Tolerance(1e-4f));
        Assert.True(byKeys.Length() > 1f, "the gift was not thrown");
    }

    [Fact]
    public void Rebound_keys_and_buttons_throw_and_the_old_ones_no_longer_do()
    {
        using var test = new GameTestWorld();
        var rig = Rig(test);
        // Bound after Rig has already stepped the components once, so they have to pick up a
        // binding that changes while they run.
        ControlMap.Bind(ControlAction.Throw, KeyCode.T);
        ControlMap.Bind(ControlAction.Throw, GamepadButton.RightShoulder);

        rig.Host.Input.PressKey(KeyCode.Space);
        rig.Host.Input.PressGamepadButton(GamepadButton.South);
        rig.Host.Step(3);
        Assert.False(rig.Thrower.Aiming);
        // Let go before the new key is tried, so that the aiming seen next can only come from T.
        rig.Host.Input.ReleaseKey(KeyCode.Space);
        rig.Host.Input.ReleaseGamepadButton(GamepadButton.South);

        rig.Host.Input.PressKey(KeyCode.T);
        rig.Host.Step(3);
        Assert.True(rig.Thrower.Aiming);
        rig.Host.Input.ReleaseKey(KeyCode.T);
        rig.Host.Step(2);
        Assert.False(rig.Thrower.Aiming);
        // An empty thrower shows that the release threw the gift and did not just end the aim.
        Assert.False(rig.Thrower.Loaded);

        // The key's throw used up the gift; without the reset the pad's button would have no fresh
        // throw to start.
        rig.Thrower.ResetThrower();
        rig.Host.Input.PressGamepadButton(GamepadButton.RightShoulder);
        rig.Host.Step(3);
        Assert.True(rig.Thrower.Aiming);
    }

    [Fact]
    public void A_pad_pulled_out_mid_aim_calls_the_throw_off_and_a_pad_plugged_in_takes_over()
    {
        using var test = new GameTestWorld();
        var rig = Rig(test);
        rig.Host.Input.PressGamepadButton(GamepadButton.South, pad: 1);
        rig.Host.Step(3);
        Assert.True(rig.Thrower.Aiming);

        rig.Host.Input.DisconnectGamepad(1);
        rig.Host.Step(2);
        Assert.False(rig.Thrower.Aiming);
        // Aiming ends after a release as well, so only a gift still loaded proves that the throw
        // was called off.
        Assert.True(rig.Thrower.Loaded, "a pad that vanished threw the gift");

        // Another pad plugged in later is the player's at once.
        rig.Host.Input.ConnectGamepad(2);
        rig.Host.Step();
        rig.Host.Input.PressGamepadButton(GamepadButton.South, pad: 2);
        rig.Host.Step(3);
        Assert.True(rig.Thrower.Aiming);
        rig.Host.Input.ReleaseGamepadButton(GamepadButton.South, pad: 2);
        rig.Host.Step(2);
        Assert.False(rig.Thrower.Loaded);
    }

    [Fact]
    public void Keys_and_a_pad_never_aim_one_throw_together()
    {
        using var test = new GameTestWorld();
        var rig = Rig(test);
        rig.Host.Input.PressKey(KeyCode.Space);
        // This frame lets the keys start the throw before the pad joins in; pressed in the same
        // frame, neither device would clearly be first.
        rig.Host.Step();
        rig.Host.Input.PressGamepadButton(GamepadButton.South);
        rig.Host.Input.SetGamepadStick(GamepadStick.Left, new Vector2(-1f, 0f));
        // Ten frames of a stick held left would shift the aim by about 0.16 if the pad had a say,
        // far beyond the tolerance below.
        rig.Host.Step(10);
        var aim = Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.GetAxis("Horizontal");
        Assert.Equal(KeyboardThrow.START_AIM_X, aim, 1e-5f);

        // The pad's release does not throw the keys' gift; the keys' release does.
        rig.Host.Input.ReleaseGamepadButton(GamepadButton.South);
        rig.Host.Step(2);
        Assert.True(rig.Thrower.Aiming);
        rig.Host.Input.ReleaseKey(KeyCode.Space);
        rig.Host.Step(2);
        Assert.False(rig.Thrower.Loaded);
    }

    /// <summary>
    /// Plays one whole throw, 20 frames right and then 12 up, and returns the gift's velocity two
    /// frames after the release. Both devices follow the same frame counts, so any difference in
    /// the results comes from the device.
    /// </summary>
    private static Vector2 ThrowWith(Device device, out Vector2 aimAtRelease)
    {
        using var test = new GameTestWorld();
        var rig = Rig(test);
        var input = rig.Host.Input;
        if (device == Device.Keys)
        {
            input.PressKey(KeyCode.Space);
            input.PressKey(KeyCode.Right);
        }
        else
        {
            input.PressGamepadButton(GamepadButton.South);
            input.SetGamepadStick(GamepadStick.Left, new Vector2(1f, 0f));
        }

        rig.Host.Step(RIGHT_FRAMES);
        if (device == Device.Keys)
        {
            input.ReleaseKey(KeyCode.Right);
            input.PressKey(KeyCode.Up);
        }
        else
        {
            input.SetGamepadStick(GamepadStick.Left, new Vector2(0f, 1f));
        }

        rig.Host.Step(UP_FRAMES);
        if (device == Device.Keys)
        {
            input.ReleaseKey(KeyCode.Up);
            input.ReleaseKey(KeyCode.Space);
        }
        else
        {
            input.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
            input.ReleaseGamepadButton(GamepadButton.South);
        }

        // Fetched before the release is stepped, because the thrower is empty afterwards and the
        // velocity must be read from this very gift.
        var gift = Assert.IsType<Gift>(rig.Thrower.Gift);
        rig.Host.Step();
        // Read one frame after the release, when the axes still hold the aim the throw was made
        // with.
        aimAtRelease = new Vector2(
            Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.GetAxis("Horizontal"),
            Tallowick.Control.UserInput.CrossPlatform.VirtualInputRegistry.GetAxis("Vertical"));
        rig.Host.Step();
        Assert.False(rig.Thrower.Loaded);
        return gift.Rbody!.Velocity;
    }

    /// <summary>The throwing rig with the keys' and the pad's aiming on the player, as the game scene has them.</summary>
    private static ThrowRig Rig(GameTestWorld test)
    {
        var rig = new ThrowRig(test);
        rig.Thrower.SceneObject.AddComponent<KeyboardThrow>();
        rig.Thrower.SceneObject.AddComponent<GamepadThrow>();
        // Gives the added components a frame to start before a test presses anything.
        rig.Host.Step();
        return rig;
    }
}
