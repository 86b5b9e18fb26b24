namespace Engine.Replays;

/// <summary>
/// The replay file: the magic "PELLAMRP", the format version (two bytes), the header as UTF-8 JSON after its
/// length (four bytes), readable even when the frames are damaged, then the frames, gzip-compressed. A frame
/// is a set of flags and the parts they name, each written only when it changed since the frame before.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 1;

    /// <summary>What a replay's file name ends with.</summary>
    public const string Extension = ".pellam-replay";

    public const string SteppedClockName = "stepped";
    public const string ManualClockName = "manual";

    /// <summary>The largest header and frame data a replay may hold: far beyond a day of play.</summary>
    public const int MaximumHeaderBytes = 16 * 1024 * 1024;
    public const int MaximumFrameBytes = 256 * 1024 * 1024;

    internal const byte FocusEvent = 0;
    internal const byte PauseEvent = 2;

    internal static ReadOnlySpan<byte> Magic => "PELLAMRP"u8;

    /// <summary>The wall clock of a run: its start, plus its real time, plus the whole seconds the machine's clock was found off.</summary>
    public static DateTime WallClock(DateTime startUtc, double realtimeSinceStartup, long offsetSeconds) =>
        startUtc.AddTicks((long)(realtimeSinceStartup * TimeSpan.TicksPerSecond) + offsetSeconds * TimeSpan.TicksPerSecond);

    /// <summary>A 64-bit FNV-1a digest: enough to tell damaged frames from the recorded ones.</summary>
    internal static ulong Digest(ReadOnlySpan<byte> data)
    {
        var hash = 14695981039346656037UL;
        for (var i = 0; i < data.Length; i++)
        {
            hash = (hash ^ data[i]) * 1099511628211UL;
        }

        return hash;
    }
}
