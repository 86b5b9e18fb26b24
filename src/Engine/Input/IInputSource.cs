namespace Engine.Input;

/// <summary>Where raw input comes from once a frame: the window, or a script in tests and headless runs.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's raw device state into <paramref name="raw"/>.</summary>
    void Poll(RawInput raw);
}
