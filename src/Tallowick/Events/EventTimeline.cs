using Engine.Routines;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick.Events;

/// <summary>
/// An event that, when raised, plays a schedule of other events, each after its own delay counted from the
/// raise, with the raise's argument. It can refuse a new raise while delayed entries are pending, and can
/// be stopped, which cancels everything still pending.
/// </summary>
public class EventTimeline : GlobalEvent
{
    /// <summary>If only one call should be allowed to the timeline at once.</summary>
    public bool lockWhenCalled;

    /// <summary>All of the events to trigger, played in array order.</summary>
    public EventPlayer[] events = [];

    private readonly List<SystemTimer> timers = [];
    private readonly List<RoutineHandle> routines = [];
    private readonly Action<SystemTimer> onTimerDue;
    private int lockCount;

    // Counts stops, so a raise under way sees that an entry's handler stopped the timeline.
    private int stops;

    public EventTimeline()
    {
        onTimerDue = OnTimerDue;
    }

    /// <summary>Delayed entries whose real-time lock has not yet run out.</summary>
    public int LockCount => lockCount;

    /// <summary>Cancels every pending entry and delayed raise and releases the lock.</summary>
    public void Stop()
    {
        for (var i = 0; i < timers.Count; i++)
        {
            timers[i].Dispose();
        }

        timers.Clear();
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            ApplicationRoutines.Stop(routines[i]);
        }

        routines.Clear();
        StopDelayedInvokes();
        lockCount = 0;
        stops++;
    }

    public override void OnAssetLoaded()
    {
        base.OnAssetLoaded();
        lockCount = 0;
    }

    /// <summary>Entries read in content as objects with "globalEvent" and "time".</summary>
    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        lockWhenCalled = reader.GetBool("lockWhenCalled", lockWhenCalled);
        events = [.. reader.GetObjects("events", static item =>
        {
            var player = new EventPlayer { time = item.GetFloat("time", 0f) };
            item.GetReference<GlobalEvent>("globalEvent", value => player.globalEvent = value);
            return player;
        })];
        reader.AfterReferences(() => RefuseImmediateLoop(this, reader));
    }

    internal override void AddImmediateRaises(List<GlobalEvent> raised)
    {
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i].time == 0 && events[i].globalEvent is { } fired)
            {
                raised.Add(fired);
            }
        }
    }

    /// <summary>
    /// Raising the timeline plays it; its own handlers are never called. A stop from the handler of an
    /// entry that fired at once ends the play: no later entry fires or starts.
    /// </summary>
    protected override void TriggerGlobal(object? obj)
    {
        if ((lockWhenCalled && lockCount != 0) || events.Length == 0)
        {
            return;
        }

        PruneRoutines();
        var playing = stops;
        for (var i = 0; i < events.Length && stops == playing; i++)
        {
            var entry = events[i];
            if (entry.time == 0)
            {
                entry.Trigger(obj);
                continue;
            }

            var routine = entry.Trigger(obj);
            if (routine.IsRunning)
            {
                routines.Add(routine);
            }

            // The lock runs out on real time, whatever the time scale.
            lockCount++;
            timers.Add(SystemTimer.Start(entry.time, onTimerDue));
        }
    }

    private void OnTimerDue(SystemTimer timer)
    {
        if (timers.Remove(timer) && lockCount > 0)
        {
            lockCount--;
        }
    }

    // An entry's routine stays recorded until it has fired, so a stop cancels it at any time scale.
    private void PruneRoutines()
    {
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (!routines[i].IsRunning)
            {
                routines.RemoveAt(i);
            }
        }
    }
}
