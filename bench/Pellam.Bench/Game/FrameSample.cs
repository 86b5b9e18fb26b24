namespace Pellam.Bench.Game;

/// <summary>Frame times and allocations of a measured stretch of frames, recorded without allocating.</summary>
public sealed class FrameSample
{
    private readonly double[] times;
    private long allocatedBytes;

    public FrameSample(int frames)
    {
        times = new double[frames];
    }

    public int Count { get; private set; }

    public int AllocatingFrames { get; private set; }

    public bool Full => Count == times.Length;

    public double AllocatedBytesPerFrame => Count == 0 ? 0 : (double)allocatedBytes / Count;

    public void Add(double milliseconds, long allocated)
    {
        times[Count++] = milliseconds;
        allocatedBytes += allocated;
        if (allocated != 0)
        {
            AllocatingFrames++;
        }
    }

    public double Mean()
    {
        var total = 0.0;
        for (var i = 0; i < Count; i++)
        {
            total += times[i];
        }

        return Count == 0 ? 0 : total / Count;
    }

    /// <summary>The frame time below which this share of frames fall (sorts the recorded times).</summary>
    public double Percentile(double share)
    {
        Array.Sort(times, 0, Count);
        return Count == 0 ? 0 : times[Math.Min(Count - 1, (int)(Count * share))];
    }

    public double Worst()
    {
        var worst = 0.0;
        for (var i = 0; i < Count; i++)
        {
            worst = Math.Max(worst, times[i]);
        }

        return worst;
    }
}
