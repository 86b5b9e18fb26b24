namespace Pellam.Desktop;

/// <summary>Running mean and worst of frame work times.</summary>
public sealed class FrameStats
{
    private double totalSeconds;

    public long Frames { get; private set; }

    public double WorstSeconds { get; private set; }

    public double MeanMilliseconds => Frames == 0 ? 0 : totalSeconds / Frames * 1000.0;

    public double WorstMilliseconds => WorstSeconds * 1000.0;

    /// <summary>When the first frame ended (UTC), for the time from process start to a first picture.</summary>
    public DateTime FirstFrameEnded { get; private set; }

    public void Add(double seconds)
    {
        if (Frames == 0)
        {
            FirstFrameEnded = DateTime.UtcNow;
        }

        Frames++;
        totalSeconds += seconds;
        if (seconds > WorstSeconds)
        {
            WorstSeconds = seconds;
        }
    }
}
