using Engine.Core;

namespace Tallowick.Control.UserInput;

/// <summary>The state of one code-pressed button and the frame it last changed in.</summary>
[Serializable]
public sealed class InputEvent
{
    /// <summary>The frame of the last change.</summary>
    public long frame = -1;

    public InputState state = InputState.UP;

    /// <summary>Went down in the current frame.</summary>
    public bool IsDown => state == InputState.DOWN && frame == CurrentFrame;

    /// <summary>Is held.</summary>
    public bool IsHold => state == InputState.DOWN;

    /// <summary>Went up in the current frame.</summary>
    public bool IsUp => state == InputState.UP && frame == CurrentFrame;

    private static long CurrentFrame => GameWorld.Current?.Time.FrameCount ?? 0;

    public void Press()
    {
        state = InputState.DOWN;
        frame = CurrentFrame;
    }

    public void Release()
    {
        state = InputState.UP;
        frame = CurrentFrame;
    }
}
