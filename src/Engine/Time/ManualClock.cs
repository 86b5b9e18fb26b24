namespace Engine.Time;

/// <summary>A clock that only moves when told to: tests and the headless host drive it frame by frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>The seconds the last <see cref="Advance"/> added (what a replay repeats frame by frame).</summary>
    public double LastAdvance { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot run backwards.");
        }

        Now += seconds;
        LastAdvance = seconds;
    }
}
