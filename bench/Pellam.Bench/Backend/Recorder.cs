/*
 * Keeps raw samples in one list that is also the lock, so players can add while another thread
 * reads.
 */
namespace Pellam.Bench.Backend;

/// <summary>Latencies of one kind of call, in milliseconds, from many players at once.</summary>
public sealed class Recorder
{
    private readonly List<double> samples = [];

    public int Count
    {
        get
        {
            lock (samples)
            {
                return samples.Count;
            }
        }
    }

    public void Add(double milliseconds)
    {
        lock (samples)
        {
            samples.Add(milliseconds);
        }
    }

    public double Percentile(double fraction)
    {
        lock (samples)
        {
            if (samples.Count == 0)
            {
                return 0;
            }

            // Sorts in place, then takes the nearest rank: 0.5 of 5 samples gives index 2. The
            // fraction must be above 0.
            samples.Sort();
            return samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(fraction * samples.Count) - 1)];
        }
    }
}
