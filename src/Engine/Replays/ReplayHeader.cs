namespace Engine.Replays;

/// <summary>What a replay says of its run before the frames: who made it, from what, and how it ended.</summary>
public sealed class ReplayHeader
{
    /// <summary>The version of the game that recorded it.</summary>
    public string GameVersion { get; set; } = string.Empty;

    /// <summary>A digest of the content the game ran with.</summary>
    public string ContentVersion { get; set; } = string.Empty;

    /// <summary>The world's random seed.</summary>
    public int Seed { get; set; }

    /// <summary>When the run began (UTC ticks): the replay's wall clock starts there.</summary>
    public long StartUtcTicks { get; set; }

    /// <summary>The screen the world was made with, in pixels.</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>"stepped" (a window's clock, in steps) or "manual" (a headless clock, in exact seconds).</summary>
    public string Clock { get; set; } = ReplayFormat.ManualClockName;

    /// <summary>The stored settings file the run began with (its text); empty when there was none.</summary>
    public string Settings { get; set; } = string.Empty;

    /// <summary>Frames recorded.</summary>
    public long Frames { get; set; }

    /// <summary>Bytes of the frames before compression, and their digest: a damaged or shortened file is told by them.</summary>
    public long FrameBytes { get; set; }

    public string FramesDigest { get; set; } = string.Empty;

    /// <summary>How the game was started (the game's own names and values, such as the built-in player).</summary>
    public Dictionary<string, string> Launch { get; set; } = [];

    /// <summary>Marks the game set during the run (a frame number by name, such as where the last round began).</summary>
    public Dictionary<string, long> Marks { get; set; } = [];

    /// <summary>How the run ended, as the game describes it (a JSON object), to compare a replay's end with; null when not known.</summary>
    public string? Outcome { get; set; }
}
