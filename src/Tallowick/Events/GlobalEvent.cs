using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick.Events;

/// <summary>
/// A named event any component can raise, with or without one argument, now or after a delay. Every
/// handler registered for it anywhere in the program is called, in registration order. It can also be
/// queued as a sequence step, which raises it.
/// </summary>
public partial class GlobalEvent : Key, ISequenced
{
    /// <summary>How many debug trigger records an event keeps; older ones are dropped.</summary>
    public const int MaximumCallLogs = 32;

    private const string CallLogTimeFormat = "H:m:s:fff";

    // Every handler of every event, by event identity.
    private static readonly Dictionary<Key, List<ITallowickEvent>> eventHandlers = new(ReferenceEqualityComparer.Instance);

    /// <summary>Queue order as a sequence step: a larger value runs sooner.</summary>
    public int priority;

    /// <summary>Debug records of the most recent triggers (kept only while <see cref="Key.debug"/> is set).</summary>
    public readonly List<EventCallLog> calls = [];

    /// <summary>The routines of pending delayed triggers of this event.</summary>
    protected readonly List<RoutineHandle> invokes = [];

    // Kept so a delayed trigger hands the scheduler the same delegate every time.
    private Action? invokeGlobal;

    public int Priority => priority;

    /// <summary>A raised event is never "complete": the sequence moves on once its task was started.</summary>
    public bool Complete => false;

    /// <summary>The number of delayed triggers still waiting.</summary>
    public int PendingInvokeCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < invokes.Count; i++)
            {
                if (invokes[i].IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Appends <paramref name="receiver"/> to the handlers of <paramref name="key"/>; a handler registered twice is called twice.</summary>
    public static void RegisterHandler(ITallowickEvent receiver, Key key)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(key);
        if (!eventHandlers.TryGetValue(key, out var list))
        {
            list = [];
            eventHandlers.Add(key, list);
        }

        list.Add(receiver);
    }

    /// <summary>Removes the first registration of <paramref name="receiver"/> for <paramref name="key"/>, if any.</summary>
    public static void DeregisterHandler(ITallowickEvent receiver, Key key)
    {
        if (key is not null && eventHandlers.TryGetValue(key, out var list))
        {
            list.Remove(receiver);
        }
    }

    /// <summary>The number of handlers registered for <paramref name="key"/>.</summary>
    public static int HandlerCount(Key key) => eventHandlers.TryGetValue(key, out var list) ? list.Count : 0;

    public void InvokeGlobal() => TriggerGlobal(null);

    /// <summary>Triggers with <paramref name="obj"/> as the argument; only null means "no argument".</summary>
    public void InvokeGlobal(object? obj) => TriggerGlobal(obj);

    public void InvokeGlobal(bool value) => TriggerGlobal(value);

    public void InvokeGlobal(int value) => TriggerGlobal(value);

    public void InvokeGlobal(float value) => TriggerGlobal(value);

    public void InvokeGlobal(string value) => TriggerGlobal(value);

    /// <summary>
    /// Triggers with no argument after <paramref name="seconds"/> of scaled game time (so not while the time
    /// scale is 0), on the application manager's object. Two calls schedule two triggers.
    /// </summary>
    public void InvokeGlobalAfter(float seconds)
    {
        PruneInvokes();
        var handle = ApplicationRoutines.After(seconds, invokeGlobal ??= InvokeGlobal);
        if (handle.IsRunning)
        {
            invokes.Add(handle);
        }
    }

    /// <summary>Adds raising <paramref name="history"/> to the back-navigation history, then triggers this event.</summary>
    public void InvokeGlobalWithHistory(GlobalEvent history)
    {
        ArgumentNullException.ThrowIfNull(history);
        ApplicationManager.Instance?.AddHistory(history.InvokeGlobal);
        InvokeGlobal();
    }

    /// <summary>Raises this event on the event agent of the nearest ancestor of <paramref name="transform"/> that has one.</summary>
    public void InvokeUpwards(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var ancestor = transform.Parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            var agent = ancestor.SceneObject.GetComponent<EventAgent>();
            if (agent is not null)
            {
                agent.InvokeEvent(this);
                return;
            }
        }
    }

    public void BeforeTask()
    {
    }

    public void SkipTask()
    {
    }

    /// <summary>Raises the event at once; there is nothing to wait for.</summary>
    public IEnumerator StartTask()
    {
        InvokeGlobal();
        return CompletedRoutine.Instance;
    }

    /// <summary>A reloaded event starts with no handlers.</summary>
    public override void OnAssetLoaded()
    {
        base.OnAssetLoaded();
        if (eventHandlers.TryGetValue(this, out var list))
        {
            list.Clear();
        }
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        priority = reader.GetInt("priority", priority);
    }

    internal static void ResetForTests() => eventHandlers.Clear();

    /// <summary>
    /// Calls every handler of this event, walking the live list so that a handler registered during the
    /// dispatch is called in it too. A handler's exception ends the dispatch and reaches the caller.
    /// </summary>
    protected virtual void TriggerGlobal(object? obj)
    {
        if (!eventHandlers.TryGetValue(this, out var list))
        {
            if (debug)
            {
                Log.Error("Global event with key " + AssetName + " has no registered receivers");
            }

            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (obj is null)
            {
                list[i].InvokeEvent();
            }
            else
            {
                list[i].InvokeEvent(obj);
            }
        }

        if (debug)
        {
            RecordCall();
        }
    }

    /// <summary>Stops every pending delayed trigger of this event, the latest first.</summary>
    protected void StopDelayedInvokes()
    {
        for (var i = invokes.Count - 1; i >= 0; i--)
        {
            ApplicationRoutines.Stop(invokes[i]);
        }

        invokes.Clear();
    }

    // A delayed trigger stays recorded until its routine ends, so stopping it always works.
    private void PruneInvokes()
    {
        for (var i = invokes.Count - 1; i >= 0; i--)
        {
            if (!invokes[i].IsRunning)
            {
                invokes.RemoveAt(i);
            }
        }
    }

    private void RecordCall()
    {
        if (calls.Count >= MaximumCallLogs)
        {
            calls.RemoveAt(0);
        }

        calls.Add(new EventCallLog
        {
            log = Environment.StackTrace,
            name = DateTime.Now.ToString(CallLogTimeFormat, CultureInfo.InvariantCulture) + " Invoke",
        });
    }
}
