namespace Tallowick.Timing;

/// <summary>The machine's calendar clock, as wall-clock timers read it.</summary>
public interface IWallClock
{
    /// <summary>The current time in UTC.</summary>
    DateTime UtcNow { get; }
}
