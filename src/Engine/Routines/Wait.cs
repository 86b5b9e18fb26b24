namespace Engine.Routines;

/// <summary>
/// Things a routine can yield. Yielding null or <see cref="NextFrame"/> resumes next frame; the wait
/// objects hold no per-routine state, so one instance may be cached and yielded again and again.
/// </summary>
public static class Wait
{
    public static readonly object NextFrame = new NextFrameWait();

    /// <summary>Resumes after the frame was drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes after the next physics step (on scaled time: never while the time scale is 0).</summary>
    public static readonly object PhysicsStep = new PhysicsStepWait();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitForRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);

    internal sealed class NextFrameWait;

    internal sealed class EndOfFrameWait;

    internal sealed class PhysicsStepWait;
}
