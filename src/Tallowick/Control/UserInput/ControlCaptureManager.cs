using Engine.Input;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Keeps, for each captured key, a stack of the captures that asked for it, and each frame sends a press
/// of the key to the capture on top.
/// </summary>
public sealed class ControlCaptureManager : Singleton<ControlCaptureManager>, IFrameUpdate
{
    private static readonly Dictionary<KeyCode, Stack<ControlCapture>> controls = [];

    // The keys in the order they were first captured, walked by index so a capture callback may
    // register a new key while the frame's presses are sent.
    private static readonly List<KeyCode> keys = [];

    static ControlCaptureManager()
    {
        SingletonStates.Register(static () =>
        {
            controls.Clear();
            keys.Clear();
        });
    }

    /// <summary>Pushes the capture on its key's stack; the manager is made on demand when the scene has none.</summary>
    public static void Register(ControlCapture capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        _ = Instance;
        if (!controls.TryGetValue(capture.key, out var stack))
        {
            stack = new Stack<ControlCapture>();
            controls.Add(capture.key, stack);
            keys.Add(capture.key);
        }

        stack.Push(capture);
    }

    /// <summary>
    /// Takes the capture off its key's stack: from the top, removes the capture itself and every capture
    /// that can no longer receive the key, stopping at the first live other one.
    /// </summary>
    public static void Deregister(ControlCapture capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        if (!controls.TryGetValue(capture.key, out var stack))
        {
            return;
        }

        while (stack.TryPeek(out var top) && (top == capture || !top.IsLive))
        {
            stack.Pop();
        }
    }

    /// <summary>The capture that receives <paramref name="key"/> now, or null.</summary>
    public static ControlCapture? Top(KeyCode key) => controls.TryGetValue(key, out var stack) ? LiveTop(stack) : null;

    void IFrameUpdate.OnFrame()
    {
        var input = World.Input;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (!input.GetKeyDown(key))
            {
                continue;
            }

            LiveTop(controls[key])?.Trigger();
        }
    }

    /// <summary>
    /// A destroyed panel's capture is disabled while it still looks alive, so it can be left on top;
    /// such leftovers are dropped here before anything is sent to them.
    /// </summary>
    private static ControlCapture? LiveTop(Stack<ControlCapture> stack)
    {
        while (stack.TryPeek(out var top))
        {
            if (top.IsLive)
            {
                return top;
            }

            stack.Pop();
        }

        return null;
    }
}
