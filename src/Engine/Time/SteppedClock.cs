namespace Engine.Time;

/// <summary>
/// The window's clock as a replay can repeat it: each read moves it to the machine's time in whole steps of
/// <see cref="StepSeconds"/>, and the value is the sum of those steps, so a replay that adds the same steps
/// on a manual clock reads exactly the same times. Only the frame loop reads it, once a frame.
/// </summary>
public sealed class SteppedClock : IClock
{
    /// <summary>The clock moves in tenths of a millisecond: far finer than a frame, and a step fits in a byte or two.</summary>
    public const int StepsPerSecond = 10_000;

    public const double StepSeconds = 1.0 / StepsPerSecond;

    private readonly IClock machine;
    private double origin = double.NaN;
    private long steps;
    private double now;

    public SteppedClock(IClock? machine = null)
    {
        this.machine = machine ?? new SystemClock();
    }

    /// <summary>Steps the last read added.</summary>
    public long LastSteps { get; private set; }

    /// <summary>The seconds a number of steps adds; replays use the same conversion.</summary>
    public static double SecondsOf(long steps) => steps / (double)StepsPerSecond;

    public double Now
    {
        get
        {
            var machineNow = machine.Now;
            if (double.IsNaN(origin))
            {
                // The first read starts the clock at 0, as a manual clock starts.
                origin = machineNow;
            }

            var total = (long)Math.Floor((machineNow - origin) * StepsPerSecond);
            LastSteps = Math.Max(0, total - steps);
            steps += LastSteps;
            now += SecondsOf(LastSteps);
            return now;
        }
    }
}
