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

    /// <summary>The game's service to use; null starts one beside the game (window runs) or plays offline (headless runs).</summary>
    public Uri? BackendAddress { get; set; }

    /// <summary>Where this run's replay is written at exit; null keeps it in the data folder's replays.</summary>
    public string? RecordPath { get; set; }

    /// <summary>A replay to play instead of a new run.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Watching a replay in the window from the start of its last round.</summary>
    public bool FromRound { get; set; }

    /// <summary>Play without the game's service.</summary>
    public bool Offline { get; set; }

    /// <summary>Whether this run starts the service inside the program: a window run given neither an address nor --offline.</summary>
    public bool StartsLocalBackend => !Offline && BackendAddress is null && !Headless && ReplayPath is null;
}
