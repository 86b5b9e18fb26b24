using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick.Events;

/// <summary>An event that triggers once it has been incremented <see cref="eventCount"/> times.</summary>
public class CounterEvent : GlobalEvent
{
    public const int DefaultEventCount = 2;

    /// <summary>The amount of events needed to trigger the event.</summary>
    public int eventCount = DefaultEventCount;

    /// <summary>If we should reset the event counter once it triggered.</summary>
    public bool resetOnComplete;

    /// <summary>Increments so far this run; never stored.</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Counts one; at <see cref="eventCount"/> or more the event triggers (again on every further count unless it resets).</summary>
    public void Increment()
    {
        TriggerCount++;
        if (TriggerCount >= eventCount)
        {
            InvokeGlobal();
            if (resetOnComplete)
            {
                TriggerCount = 0;
            }
        }
    }

    /// <summary>Counts one after <paramref name="delay"/> seconds of scaled time.</summary>
    public void IncrementDelayed(float delay) => ApplicationRoutines.Start(IncrementAfter(delay));

    public void IncrementEventCount() => eventCount++;

    public void ResetEventCount() => eventCount = 0;

    public void ResetCounter()
    {
        TriggerCount = 0;
        if (debug)
        {
            Log.Info("Reseting counter on " + AssetName);
        }
    }

    public void ResetAll()
    {
        ResetCounter();
        eventCount = 0;
        if (debug)
        {
            Log.Info("Reseting event count on " + AssetName);
        }
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        eventCount = reader.GetInt("eventCount", eventCount);
        resetOnComplete = reader.GetBool("resetOnComplete", resetOnComplete);
    }

    private IEnumerator IncrementAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        Increment();
    }
}
