/*
 * Reads the machine's UTC afresh on every call; WallClock starts with and resets to the shared
 * instance.
 */
namespace Tallowick.Timing;

/// <summary>The operating system's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
