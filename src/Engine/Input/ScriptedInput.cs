using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input driven by code: tests and the headless host press keys, move and click the mouse and touch
/// the screen, and the state is reported on the next poll. Presses and releases queued for the same
/// frame are both seen (a quick tap).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> held = [];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly List<KeyCode> keyPresses = [];
    private readonly List<KeyCode> keyReleases = [];
    private readonly List<MouseButton> mousePresses = [];
    private readonly List<MouseButton> mouseReleases = [];
    private readonly List<char> typed = [];
    private readonly List<Touch> touches = [];
    private Vector2 mousePosition;
    private float scroll;

    public Vector3? Acceleration { get; set; }

    public void PressKey(KeyCode key)
    {
        held.Add(key);
        keyPresses.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        held.Remove(key);
        keyReleases.Add(key);
    }

    public void MoveMouse(Vector2 position) => mousePosition = position;

    public void PressMouse(MouseButton button = MouseButton.Left)
    {
        mouseHeld[(int)button] = true;
        mousePresses.Add(button);
    }

    public void ReleaseMouse(MouseButton button = MouseButton.Left)
    {
        mouseHeld[(int)button] = false;
        mouseReleases.Add(button);
    }

    public void Scroll(float amount) => scroll += amount;

    public void Type(string text) => typed.AddRange(text);

    /// <summary>Reports a real touch for the next frame only.</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    public void Poll(RawInput raw)
    {
        Array.Clear(raw.KeysHeld);
        foreach (var key in held)
        {
            raw.KeysHeld[(int)key] = true;
        }

        Array.Copy(mouseHeld, raw.MouseHeld, 3);
        raw.MousePosition = mousePosition;
        raw.ScrollDelta = scroll;
        raw.TypedCharacters.AddRange(typed);
        raw.Touches.AddRange(touches);
        raw.KeyPresses.AddRange(keyPresses);
        raw.KeyReleases.AddRange(keyReleases);
        raw.MousePresses.AddRange(mousePresses);
        raw.MouseReleases.AddRange(mouseReleases);
        raw.Acceleration = Acceleration;
        scroll = 0;
        typed.Clear();
        touches.Clear();
        keyPresses.Clear();
        keyReleases.Clear();
        mousePresses.Clear();
        mouseReleases.Clear();
    }
}
