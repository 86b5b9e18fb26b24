/*
 * Checks the timing and naming rules of the static virtual input registry. Run plays a scripted
 * writer and a recording reader as two components of one object, in either update order, and
 * returns what the reader saw in each frame. The timing tests look up frames relative to the first
 * write, since an edge must show in the following frame whichever component ran first. The other
 * tests call the registry directly to check engine fallback, repeated names and reset.
 */
using Engine.Input;
using Tallowick.Control.UserInput.CrossPlatform;
using Tallowick.Tests.Support;
using VirtualAxis = Tallowick.Control.UserInput.CrossPlatform.VirtualAxis;

namespace Tallowick.Tests.Control;

public sealed class VirtualInputRegistryTests
{
    private const string Button = "Fire1";

    /// <summary>
    /// Being a record struct, it compares by value, so one assertion covers the frame number and
    /// all three flags.
    /// </summary>
    private readonly record struct Seen(long Frame, bool Down, bool Up, bool Held);

    /// <summary>A writer and a reader component in either update order; the reader records every frame.</summary>
    private static List<Seen> Run(bool writerFirst, Action<long> write, int frames)
    {
        using var test = new TestWorld();
        test.StartGame();
        var seen = new List<Seen>();
        var writer = new FrameProbe { OnFrameRun = write };
        var reader = new FrameProbe
        {
            OnFrameRun = frame => seen.Add(new Seen(frame, VirtualInputRegistry.GetButtonDown(Button), VirtualInputRegistry.GetButtonUp(Button), VirtualInputRegistry.GetButton(Button))),
        };
        var holder = test.World.CreateObject("Probes");
        // The order in which the probes are added sets which of them updates first, and so whether
        // the reader runs before or after a write in the same frame.
        if (writerFirst)
        {
            holder.AddComponent(writer);
            holder.AddComponent(reader);
        }
        else
        {
            holder.AddComponent(reader);
            holder.AddComponent(writer);
        }

        // The button is registered before the first frame. Otherwise the reader's early queries
        // would go to the engine, which also knows this name.
        VirtualInputRegistry.RegisterVirtualButton(new VirtualButton(Button));
        test.Host.Step(frames);
        return seen;
    }

    /// <summary>
    /// Single throws when a frame was not recorded or was recorded twice, so callers must run
    /// enough frames to cover the ones they ask for.
    /// </summary>
    private static Seen At(List<Seen> seen, long frame) => seen.Single(s => s.Frame == frame);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_in_one_frame_are_both_seen_in_the_next_frame_only(bool writerFirst)
    {
        // The value -1 means nothing has been pressed yet. The writer stores the first frame
        // number it is given, so the test does not depend on where counting starts.
        var pressFrame = -1L;
        var seen = Run(writerFirst, frame =>
        {
            if (pressFrame < 0)
            {
                pressFrame = frame;
                VirtualInputRegistry.SetButtonDown(Button);
                VirtualInputRegistry.SetButtonUp(Button);
            }
        }, frames: 4);

        Assert.Equal(new Seen(pressFrame, false, false, false), At(seen, pressFrame));
        // Both edges survive although the button is already up again, so a quick tap is not lost;
        // Held is false because the release came last.
        Assert.Equal(new Seen(pressFrame + 1, true, true, false), At(seen, pressFrame + 1));
        Assert.Equal(new Seen(pressFrame + 2, false, false, false), At(seen, pressFrame + 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_then_a_release_a_frame_later_show_as_separate_one_frame_edges(bool writerFirst)
    {
        var firstFrame = -1L;
        var seen = Run(writerFirst, frame =>
        {
            if (firstFrame < 0)
            {
                firstFrame = frame;
                VirtualInputRegistry.SetButtonDown(Button);
            }
            else if (frame == firstFrame + 1)
            {
                VirtualInputRegistry.SetButtonUp(Button);
            }
        }, frames: 5);

        // With a press in frame 10 and a release in frame 11, frame 11 shows down and held, frame
        // 12 shows only up, and frame 13 shows nothing.
        Assert.Equal(new Seen(firstFrame + 1, true, false, true), At(seen, firstFrame + 1));
        Assert.Equal(new Seen(firstFrame + 2, false, true, false), At(seen, firstFrame + 2));
        Assert.Equal(new Seen(firstFrame + 3, false, false, false), At(seen, firstFrame + 3));
    }

    [Fact]
    public void A_held_button_reports_one_down_edge_however_often_it_is_pressed()
    {
        // The writer presses again in every frame, but only the change from released to held may
        // raise the down edge.
        var seen = Run(writerFirst: true, _ => VirtualInputRegistry.SetButtonDown(Button), frames: 5);

        Assert.Equal(1, seen.Count(s => s.Down));
        Assert.True(seen[^1].Held);
    }

    [Fact]
    public void Names_the_registry_does_not_hold_are_read_from_the_engine()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.Input.PressKey(KeyCode.Right);
        test.Host.Input.PressKey(KeyCode.LeftControl);
        test.Host.Step();

        Assert.Equal(1f, VirtualInputRegistry.GetAxisRaw("Horizontal"));
        Assert.True(VirtualInputRegistry.GetButtonDown("Fire1"));

        // Both keys are still held in the engine, so -0.25 and false prove that a name in the
        // registry hides the engine's value. SetAxis adds a missing axis by itself.
        VirtualInputRegistry.SetAxis("Horizontal", -0.25f);
        VirtualInputRegistry.RegisterVirtualButton(new VirtualButton("Fire1"));
        Assert.Equal(-0.25f, VirtualInputRegistry.GetAxisRaw("Horizontal"));
        Assert.False(VirtualInputRegistry.GetButton("Fire1"));
        // A name that neither the registry nor the engine knows throws instead of reading as 0.
        Assert.Throws<ArgumentException>(() => VirtualInputRegistry.GetAxis("No such axis"));
    }

    [Fact]
    public void Registering_a_name_twice_is_refused_and_a_reset_forgets_everything()
    {
        using var test = new TestWorld();
        VirtualInputRegistry.RegisterVirtualAxis(new VirtualAxis("Throw X"));
        Assert.Throws<InvalidOperationException>(() => VirtualInputRegistry.RegisterVirtualAxis(new VirtualAxis("Throw X")));
        // Setting an unregistered button creates it, so its absence after the reset is a real
        // result.
        VirtualInputRegistry.SetButtonDown("Throw");
        VirtualInputRegistry.SetVirtualMousePosition(new System.Numerics.Vector3(5, 6, 0));

        VirtualInputRegistry.Reset();

        Assert.False(VirtualInputRegistry.AxisExists("Throw X"));
        Assert.False(VirtualInputRegistry.ButtonExists("Throw"));
        // With the virtual position (5, 6, 0) forgotten, the registry falls back to the engine's
        // pointer with a depth of 0.
        Assert.Equal(new System.Numerics.Vector3(test.World.Input.MousePosition, 0), VirtualInputRegistry.MousePosition);
    }
}
