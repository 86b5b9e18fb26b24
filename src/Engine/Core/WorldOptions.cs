using Engine.Time;

namespace Engine.Core;

/// <summary>How a world is set up: its clock, data and content folders, random seed and screen size.</summary>
public sealed class WorldOptions
{
    /// <summary>The clock the loop reads; a manual clock for tests and headless runs.</summary>
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>The writable data folder; null keeps stored settings in memory only.</summary>
    public string? DataPath { get; init; }

    /// <summary>The shipped content folder; defaults to "content" beside the program.</summary>
    public string ContentPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Seed of the world's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}
