using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Pellam.Tests.Support;

/// <summary>A player at the keyboard: taps keys through the real input of a headless game and reads where the focus is.</summary>
public sealed class MenuKeys(HeadlessHost host)
{
    /// <summary>Frames after a tap for what it opened or closed to settle (panel fades are a quarter second).</summary>
    public const int SETTLE_FRAMES = 20;

    public FocusNavigator Focus => host.World.UI.Focus;

    /// <summary>The name of the focused control, or null.</summary>
    public string? Focused => Focus.Focused?.SceneObject.Name;

    public GameWorld World => host.World;

    /// <summary>Waits for the loading screen to lift and a screen to take the focus.</summary>
    public MenuKeys Ready() => Until(() => Focus.Focused is not null, "no screen took the focus");

    /// <summary>Steps until <paramref name="done"/>, giving the game's service real time to answer between frames.</summary>
    public MenuKeys Until(Func<bool> done, string failure)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(done(), failure);
        return this;
    }

    /// <summary>Presses and lets go of <paramref name="key"/> (with <paramref name="held"/> down meanwhile), a frame each.</summary>
    public void Tap(KeyCode key, KeyCode held = KeyCode.None, int settle = 1)
    {
        if (held != KeyCode.None)
        {
            host.Input.PressKey(held);
        }

        host.Input.PressKey(key);
        host.Step();
        host.Input.ReleaseKey(key);
        if (held != KeyCode.None)
        {
            host.Input.ReleaseKey(held);
        }

        host.Step(settle);
    }

    /// <summary>Taps a key and waits for the screens to settle.</summary>
    public void Press(KeyCode key) => Tap(key, settle: SETTLE_FRAMES);

    /// <summary>Tabs on until <paramref name="name"/> has the focus; fails when a full round does not find it.</summary>
    public void TabTo(string name)
    {
        for (var i = 0; i < 64 && Focused != name; i++)
        {
            Tap(KeyCode.Tab);
        }

        Assert.True(Focused == name, $"Tab never reached '{name}'; the focus is on '{Focused}'");
    }

    /// <summary>Tabs on until <paramref name="target"/> has the focus; fails when a full round does not find it.</summary>
    public void TabTo(Selectable target)
    {
        for (var i = 0; i < 64 && Focus.Focused != target; i++)
        {
            Tap(KeyCode.Tab);
        }

        Assert.True(Focus.Focused == target, $"Tab never reached '{target.SceneObject.Name}'; the focus is on '{Focused}'");
    }

    /// <summary>Every control that Tab visits, going once round from where the focus is.</summary>
    public List<string> TabRound()
    {
        var start = Focus.Focused;
        var seen = new List<string>();
        for (var i = 0; i < 64; i++)
        {
            seen.Add(Focused!);
            Tap(KeyCode.Tab);
            if (Focus.Focused == start)
            {
                break;
            }
        }

        return seen;
    }

    /// <summary>The buttons, toggles, sliders and fields of the top screen that a click at their centre would reach.</summary>
    public List<string> Clickable()
    {
        var top = Focus.TopScope ?? throw new InvalidOperationException("no screen has the focus");
        var controls = new List<Selectable>();
        top.SceneObject.GetComponentsInChildren(controls);
        World.UI.Prepare();
        var names = new List<string>();
        foreach (var control in controls)
        {
            var area = UiRect.Of(control.SceneObject).ScreenRect;
            if (control.IsInteractable() && World.UI.Raycast(area.Center) is { } hit && hit.Transform.IsChildOf(control.Transform))
            {
                names.Add(control.SceneObject.Name);
            }
        }

        return names;
    }

    /// <summary>The controls the arrow keys alone lead to from the focused one.</summary>
    public HashSet<string> ArrowReach()
    {
        var reached = new HashSet<Selectable>();
        var queue = new Queue<Selectable>();
        queue.Enqueue(Focus.Focused!);
        reached.Add(Focus.Focused!);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in new[] { KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right })
            {
                Assert.True(Focus.Focus(from));
                Tap(key);
                if (Focus.Focused is { } to && reached.Add(to))
                {
                    queue.Enqueue(to);
                }
            }
        }

        return [.. reached.Select(control => control.SceneObject.Name)];
    }

    /// <summary>The object at <paramref name="path"/> ("Root/Child/..."), from the root object that has it.</summary>
    public static SceneObject Find(GameWorld world, string path)
    {
        var names = path.Split('/');
        var at = world.FindByName(names[0])?.Transform;
        for (var i = 1; i < names.Length && at is not null; i++)
        {
            at = at.Find(names[i]);
        }

        return at?.SceneObject ?? throw new InvalidOperationException(path + " is not in the scene");
    }
}
