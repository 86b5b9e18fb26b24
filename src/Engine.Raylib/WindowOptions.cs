namespace Engine.Raylib;

/// <summary>How the game window opens; its title is the product's name from the world's options.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Frames per second to aim for; 0 or less follows the monitor's refresh rate.</summary>
    public int TargetFrameRate { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Whether the world hears of the window's focus, minimising and size as they change; a replay gives it the
    /// recorded ones instead.
    /// </summary>
    public bool ReportsWindowState { get; init; } = true;

    /// <summary>Stop after this many frames (0 runs until the window closes).</summary>
    public long MaxFrames { get; init; }

    /// <summary>Saves the last frame drawn (the frame limit's, or the one drawn as the window closes) as a PNG here.</summary>
    public string? LastFrameScreenshotPath { get; init; }
}
