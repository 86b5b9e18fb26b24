using Tallowick.Timing;

namespace Pellam.Tests.Support;

/// <summary>A calendar clock the test sets and moves by hand, also backwards, as a player's clock can be.</summary>
public sealed class ManualWallClock(DateTime utcNow) : IWallClock
{
    public DateTime UtcNow { get; private set; } = utcNow;

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
