using System.Collections;
using Engine.Routines;
using Tallowick.Timing;

namespace Tallowick.Events;

/// <summary>One entry of an event timeline: an event fired a number of seconds after the timeline was raised.</summary>
[Serializable]
public sealed class EventPlayer
{
    public GlobalEvent? globalEvent;

    /// <summary>Seconds of scaled time after the start of the timeline; 0 fires at once.</summary>
    public float time;

    /// <summary>Raised after each firing (subscribing is safe from any thread).</summary>
    public event Action? OnInvoke;

    public void SetTime(float time) => this.time = time;

    /// <summary>Fires now when the delay is 0, else starts the delayed firing on the application manager and returns its routine.</summary>
    public RoutineHandle Trigger(object? data)
    {
        if (time == 0)
        {
            Fire(data);
            return default;
        }

        return ApplicationRoutines.Start(FireAfter(data));
    }

    private IEnumerator FireAfter(object? data)
    {
        yield return new WaitForSeconds(time);
        Fire(data);
    }

    private void Fire(object? data)
    {
        if (globalEvent is not null)
        {
            if (data is null)
            {
                globalEvent.InvokeGlobal();
            }
            else
            {
                globalEvent.InvokeGlobal(data);
            }
        }

        OnInvoke?.Invoke();
    }
}
