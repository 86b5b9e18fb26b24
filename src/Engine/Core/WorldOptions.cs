using Engine.Time;

namespace Engine.Core;

/// <summary>
/// How a world is set up: the product it runs (name and identity), its clock, data and content folders,
/// random seed and screen size. A record, so a host that changes one setting copies the rest with
/// <c>with</c> and never drops a new one.
/// </summary>
public sealed record WorldOptions
{
    /// <summary>The product's name as players see it: the window title, the session notifier's sender.</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>The product's identifier (reverse domain), as the service and the stores know it.</summary>
    public string ApplicationIdentifier { get; init; } = "com.example.game";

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
