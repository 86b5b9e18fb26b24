namespace Pellam.Desktop;

/// <summary>Running mean and worst of frame work times.</summary>
public sealed class FrameStats
{
    private double totalSeconds;

    public long Frames { get; private set; }

    public double WorstSeconds { get; private set; }

    public double MeanMilliseconds => Frames == 0 ? 0 : totalSeconds / Frames * 1000.0;

    public double WorstMilliseconds => WorstSeconds * 1000.0;

    public void Add(double seconds)
    {
        Frames++;
        totalSeconds += seconds;
        if (seconds > WorstSeconds)
        {
            WorstSeconds = seconds;
        }
    }
}
