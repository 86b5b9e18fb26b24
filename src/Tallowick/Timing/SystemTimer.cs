using System.Collections;
using Engine.Routines;
using Engine.Time;

namespace Tallowick.Timing;

/// <summary>
/// A one-shot timer on real time, unaffected by the time scale. Its due time is measured on the engine's
/// real clock (a manual clock in tests and headless runs, the machine's monotonic clock in the window) and
/// checked once a frame by a routine on the application manager's object; when it is due, its work is
/// posted through the <see cref="Dispatcher"/>, so it always runs on the main thread.
/// </summary>
public sealed class SystemTimer : IDisposable
{
    private readonly Action<SystemTimer> onDue;
    private readonly Action fire;
    private readonly double dueAt;
    private readonly FrameTime? time;
    private RoutineHandle routine;
    private bool finished;

    private SystemTimer(double seconds, Action<SystemTimer> onDue)
    {
        this.onDue = onDue;
        fire = Fire;
        var manager = ApplicationManager.Instance;
        if (manager is null)
        {
            finished = true;
            return;
        }

        time = manager.World.Time;
        dueAt = time.RealtimeSinceStartup + Math.Max(0, seconds);
        routine = manager.StartRoutine(WaitUntilDue());
    }

    /// <summary>False once the timer fired or was disposed.</summary>
    public bool IsPending => !finished;

    /// <summary>
    /// Starts a timer that hands itself to <paramref name="onDue"/> on the main thread once
    /// <paramref name="seconds"/> of real time have passed (at the earliest on the next frame).
    /// </summary>
    public static SystemTimer Start(double seconds, Action<SystemTimer> onDue)
    {
        ArgumentNullException.ThrowIfNull(onDue);
        return new SystemTimer(seconds, onDue);
    }

    /// <summary>Cancels the timer; its work does not run unless it was already posted.</summary>
    public void Dispose()
    {
        finished = true;
        ApplicationRoutines.Stop(routine);
    }

    private IEnumerator WaitUntilDue()
    {
        // Always wait a frame first, so the work never runs inside the call that started the timer.
        do
        {
            yield return null;
        }
        while (!finished && time!.RealtimeSinceStartup < dueAt);

        if (finished)
        {
            yield break;
        }

        var dispatcher = Dispatcher.Instance;
        if (dispatcher is null)
        {
            // The missing dispatcher was reported; we are on the main thread, so run the work rather than lose it.
            Fire();
        }
        else
        {
            dispatcher.InvokeAsync(fire);
        }
    }

    private void Fire()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        onDue(this);
    }
}
