using Tallowick.Assets;

/// <summary>
/// What one boot of the game may differ in from another: the folders, the seed, the game's service, the
/// development tools, the first scene and whether the built-in player plays. Everything else (content,
/// scenes, services, the map) is the game's own, the same for the program, the tests and the benchmarks.
/// Whether a window or the headless host runs the frames is the caller's choice of <see cref="GameBoot"/> method.
/// </summary>
public sealed record GameBootOptions
{
    /// <summary>The content shipped beside the program.</summary>
    public static readonly string ShippedContentPath = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The writable data folder (stored settings, the device identifier); null keeps the settings in memory.</summary>
    public string? DataPath { get; init; }

    /// <summary>The shipped content folder; defaults to "content" beside the program.</summary>
    public string ContentPath { get; init; } = ShippedContentPath;

    /// <summary>The data assets of <see cref="ContentPath"/> being read already (see <see cref="GameBoot.PreloadContent"/>); null reads them when composing.</summary>
    public ContentPreload? Content { get; init; }

    /// <summary>Seed of the world's random source, so a run can be replayed; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The game's service; with neither this nor <see cref="PendingBackend"/> the game plays offline.</summary>
    public Uri? Backend { get; init; }

    /// <summary>A service still starting (the one beside the game); the game signs in once it answers.</summary>
    public Task<Uri?>? PendingBackend { get; init; }

    /// <summary>Adds the development tools (log console, capture keys, scene keys).</summary>
    public bool Development { get; init; }

    /// <summary>The scene opened first: the start-up scene, as players get it, unless a test opens another.</summary>
    public string FirstScene { get; init; } = GameScenes.Startup;

    /// <summary>The built-in player plays from the menu on, across scene changes.</summary>
    public bool Autoplay { get; init; }
}
