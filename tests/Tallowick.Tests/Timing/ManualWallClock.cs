using Tallowick.Timing;

namespace Tallowick.Tests.Timing;

/// <summary>A calendar clock the test moves by hand.</summary>
internal sealed class ManualWallClock(DateTime utcNow) : IWallClock
{
    public DateTime UtcNow { get; private set; } = utcNow;

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
