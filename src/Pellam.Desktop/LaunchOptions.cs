namespace Pellam.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before stopping; null runs until the window closes (headless: <see cref="CommandLine.DefaultHeadlessFrames"/>).</summary>
    public long? Frames { get; set; }

    public int? Seed { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? ReportPath { get; set; }

    public string? DataPath { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>The built-in player plays on its own.</summary>
    public bool Autoplay { get; set; }

    /// <summary>The development tools are added: log console, capture tool, scene keys.</summary>
    public bool Development { get; set; }
}
