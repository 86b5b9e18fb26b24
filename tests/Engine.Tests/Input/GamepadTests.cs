/*
 * Drives gamepad input through a headless host and checks what the world's input object reports.
 * Raw events go in through host.Input, but the tests read them back from host.World.Input only
 * after host.Step() has turned them into a frame, so each event, step and assert order matters.
 * Down and up queries describe a single frame, while held state, stick positions and connections
 * last across frames. Queries without a pad index follow the player's pad, and queries with an
 * index address one slot directly.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class GamepadTests
{
    [Fact]
    public void Buttons_report_held_presses_and_releases_like_keys()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        // No pad is connected beforehand, yet one counts as present after the step: a raw press is
        // enough to bring its pad into being.
        host.Input.PressGamepadButton(GamepadButton.South);
        host.Step();
        Assert.True(input.GamepadPresent);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(GamepadButton.South, input.GamepadButtonDown);

        // A second step with no new events separates the two kinds of state: the down edge lapses
        // after one frame while the button stays held.
        host.Step();
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        Assert.False(input.AnyGamepadButtonDown);

        host.Input.ReleaseGamepadButton(GamepadButton.South);
        host.Step();
        Assert.True(input.GetGamepadButtonUp(GamepadButton.South));
        Assert.False(input.GetGamepadButton(GamepadButton.South));

        // A tap inside one frame is both a press and a release.
        host.Input.PressGamepadButton(GamepadButton.Start);
        host.Input.ReleaseGamepadButton(GamepadButton.Start);
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.Start));
        Assert.True(input.GetGamepadButtonUp(GamepadButton.Start));
        Assert.False(input.GetGamepadButton(GamepadButton.Start));
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)] // inside the dead zone: at rest
    [InlineData(0.6f, 0f, 0.5f, 0f)] // past it the value grows from 0
    [InlineData(1f, 1f, 0.70711f, 0.70711f)] // a corner is no longer than full tilt
    [InlineData(0f, -1f, 0f, -1f)]
    public void Sticks_pass_a_round_dead_zone_and_stay_within_one(float x, float y, float expectedX, float expectedY)
    {
        // The expected values fit a dead zone of 0.2 with the remainder rescaled: a length of 0.6
        // gives (0.6 - 0.2) / (1 - 0.2) = 0.5. The corner (1, 1) has length 1.414, is cut to 1 and
        // keeps its direction, giving 0.70711 on each axis.
        var host = new HeadlessHost();
        host.Input.SetGamepadStick(GamepadStick.Left, new Vector2(x, y));
        host.Step();
        var stick = host.World.Input.GetGamepadStick(GamepadStick.Left);
        Assert.Equal(expectedX, stick.X, 4);
        Assert.Equal(expectedY, stick.Y, 4);
        Assert.Equal(expectedX, host.World.Input.GetGamepadAxis(GamepadAxis.LeftX), 4);
        Assert.Equal(Vector2.Zero, host.World.Input.GetGamepadStick(GamepadStick.Right));
    }

    [Fact]
    public void Triggers_read_from_zero_past_their_dead_zone()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.05f);
        host.Step();
        Assert.Equal(0f, input.GetGamepadAxis(GamepadAxis.RightTrigger));
        // Fits a trigger dead zone of 0.1: (0.55 - 0.1) / (1 - 0.1) = 0.5.
        host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.55f);
        host.Step();
        Assert.Equal(0.5f, input.GetGamepadAxis(GamepadAxis.RightTrigger), 4);

        // No new axis value is sent, so the raw 0.55 has to be kept from the earlier frame and
        // shaped again with the new setting.
        input.TriggerDeadZone = 0f;
        host.Step();
        Assert.Equal(0.55f, input.GetGamepadAxis(GamepadAxis.RightTrigger), 4);
        // A dead zone of 1 would leave no range to rescale, with 1 - 1 as the divisor, so the
        // setter refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.StickDeadZone = 1f);
    }

    [Fact]
    public void Without_a_pad_every_query_reads_at_rest()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.Step();
        Assert.False(input.GamepadPresent);
        Assert.Equal(-1, input.PlayerGamepad);
        Assert.False(input.GetGamepadButton(GamepadButton.South));
        // Reading a slot that holds no pad answers false, whereas connecting a slot at the
        // MaxGamepads limit throws.
        Assert.False(input.GetGamepadButtonDown(9, GamepadButton.South));
        Assert.Equal(Vector2.Zero, input.GetGamepadStick(GamepadStick.Left));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Input.ConnectGamepad(RawInput.MaxGamepads));
    }

    [Fact]
    public void Pads_plugged_in_and_pulled_out_mid_run_change_only_which_pad_is_the_players()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        // Gathers connection events in the order raised, so the last assert can check both their
        // order and that none came twice.
        var changes = new List<(int Pad, bool Connected)>();
        input.GamepadConnectionChanged += (pad, connected) => changes.Add((pad, connected));

        // Only a second slot holds a pad: it is the player's.
        host.Input.ConnectGamepad(1);
        host.Step();
        host.Input.PressGamepadButton(GamepadButton.South, 1);
        host.Step();
        Assert.Equal(1, input.PlayerGamepad);
        Assert.True(input.GetGamepadButton(GamepadButton.South));

        // The lower slot takes over as the player's pad as soon as it is filled. South is held
        // only on pad 1, so the unindexed query turns false while the indexed one stays true.
        host.Input.ConnectGamepad(0);
        host.Step();
        Assert.Equal(0, input.PlayerGamepad);
        Assert.False(input.GetGamepadButton(GamepadButton.South));
        Assert.True(input.GetGamepadButton(1, GamepadButton.South));

        // The first pad leaves while leaning its stick: no release is reported, and the second takes over.
        host.Input.SetGamepadStick(GamepadStick.Left, new Vector2(1, 0), 0);
        host.Input.PressGamepadButton(GamepadButton.East, 0);
        host.Step();
        host.Input.DisconnectGamepad(0);
        host.Step();
        Assert.Equal(1, input.PlayerGamepad);
        Assert.False(input.GetGamepadButtonUp(0, GamepadButton.East));
        // South has been held on pad 1 all along, so the handover must show it as held without
        // inventing a fresh press.
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(Vector2.Zero, input.GetGamepadStick(0, GamepadStick.Left));

        host.Input.DisconnectGamepad(1);
        host.Step();
        Assert.False(input.GamepadPresent);
        Assert.Equal([(1, true), (0, true), (0, false), (1, false)], changes);
    }

    [Fact]
    public void Virtual_buttons_answer_their_gamepad_bindings()
    {
        var host = new HeadlessHost();
        var axes = host.World.Input.Axes;
        host.Input.PressGamepadButton(GamepadButton.South);
        host.Step();
        Assert.True(axes.GetButtonDown("Submit"));
        // Both events land in one frame, so Submit's release and Cancel's press must be reported
        // side by side.
        host.Input.ReleaseGamepadButton(GamepadButton.South);
        host.Input.PressGamepadButton(GamepadButton.East);
        host.Step();
        Assert.True(axes.GetButtonUp("Submit"));
        Assert.True(axes.GetButtonDown("Cancel"));
    }
}
