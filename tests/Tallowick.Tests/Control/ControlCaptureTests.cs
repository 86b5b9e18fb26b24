/*
 * Tests which of several open panels gets the back key. ControlCaptureManager tracks the captures
 * for each key, and only the top one, the latest to become active, has its onCapture raised. The
 * nested Panels fixture opens Lower and then Upper, counts captures by name and simulates full key
 * presses, so each test only closes, reopens or destroys panels and compares the counts.
 */
using Engine.Input;
using Engine.Scenes;
using Tallowick.Control.UserInput;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Control;

public sealed class ControlCaptureTests
{
    private sealed class Panels : IDisposable
    {
        public Panels()
        {
            Test.StartGame();
            Lower = Open("Lower");
            Upper = Open("Upper");
        }

        public TestWorld Test { get; } = new();

        public SceneObject Lower { get; }

        public SceneObject Upper { get; }

        public Dictionary<string, int> Captured { get; } = [];

        public SceneObject Open(string name)
        {
            var panel = Test.World.CreateObject(name);
            var capture = panel.AddComponent<ControlCapture>();
            capture.key = KeyCode.Escape;
            Captured[name] = 0;
            capture.onCapture.AddListener(() => Captured[name]++);
            // The capture registers in its first frame, so stepping after each panel makes the
            // opening order the stacking order.
            Test.Host.Step();
            return panel;
        }

        public void PressBack()
        {
            Test.Host.Input.PressKey(KeyCode.Escape);
            Test.Host.Step();
            // The key is released and a frame run, so the next call is seen as a new press and not
            // as a key still held.
            Test.Host.Input.ReleaseKey(KeyCode.Escape);
            Test.Host.Step();
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void Only_the_most_recently_opened_active_panel_receives_the_key()
    {
        using var panels = new Panels();

        panels.PressBack();
        Assert.Equal(0, panels.Captured["Lower"]);
        Assert.Equal(1, panels.Captured["Upper"]);

        panels.Upper.SetActive(false);
        panels.PressBack();
        Assert.Equal(1, panels.Captured["Lower"]);

        // Reopening puts the panel back on top, so Upper goes to 2 while Lower stays at 1.
        panels.Upper.SetActive(true);
        panels.PressBack();
        Assert.Equal(2, panels.Captured["Upper"]);
        Assert.Equal(1, panels.Captured["Lower"]);
    }

    [Fact]
    public void A_destroyed_panel_no_longer_receives_the_key_and_the_one_below_does()
    {
        using var panels = new Panels();

        panels.Test.World.Destroy(panels.Upper);
        panels.Test.Host.Step();
        panels.PressBack();

        Assert.Equal(0, panels.Captured["Upper"]);
        Assert.Equal(1, panels.Captured["Lower"]);
    }

    [Fact]
    public void A_panel_closed_beneath_another_is_skipped_once_the_top_one_closes()
    {
        using var panels = new Panels();
        var capture = panels.Upper.GetComponent<ControlCapture>()!;

        panels.Lower.SetActive(false);
        panels.PressBack();
        Assert.Equal(1, panels.Captured["Upper"]);

        // Disabling only the component has to withdraw it just as deactivating the whole object
        // does.
        capture.Enabled = false;
        panels.PressBack();
        // Lower was closed while it was covered, so it must not come back when Upper goes; with
        // neither left, Top gives null.
        Assert.Equal(0, panels.Captured["Lower"]);
        Assert.Null(ControlCaptureManager.Top(KeyCode.Escape));
    }

    [Fact]
    public void A_capture_registers_only_after_its_first_start()
    {
        using var panels = new Panels();
        var late = panels.Test.World.CreateObject("Late").AddComponent<ControlCapture>();
        late.key = KeyCode.Escape;

        // No frame has run since the component was added, so Upper is still on top.
        Assert.Same(panels.Upper.GetComponent<ControlCapture>(), ControlCaptureManager.Top(KeyCode.Escape));
        panels.Test.Host.Step();
        Assert.Same(late, ControlCaptureManager.Top(KeyCode.Escape));
    }
}
