using Tallowick.Timing;

namespace Tallowick.Tests.Scoring;

/// <summary>A wall clock the test moves by hand; a new test world resets the real one, so install after it.</summary>
internal sealed class FakeWallClock : IWallClock
{
    public static readonly DateTime Start = new(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    public DateTime Now { get; private set; } = Start;

    public DateTime UtcNow => Now;

    public FakeWallClock Install()
    {
        WallClock.Current = this;
        return this;
    }

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
