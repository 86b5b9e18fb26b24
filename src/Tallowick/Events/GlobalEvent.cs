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

    /// <summary>
    /// How deeply raises may nest inside one another (a handler raising an event that raises another ...).
    /// Deeper than that the events raise one another in a loop, and the raise is refused and logged
    /// instead of running until the stack is gone.
    /// </summary>
    public const int MAXIMUM_RAISE_DEPTH = 64;

    private const string CallLogTimeFormat = "H:m:s:fff";

    /// <summary>Delayed triggers of one event that may wait at once before their list grows.</summary>
    public const int EXPECTED_PENDING_INVOKES = 4;

    // Every handler of every event, by event identity.
    private static readonly Dictionary<Key, HandlerList> eventHandlers = new(ReferenceEqualityComparer.Instance);

    // Raises under way on the main thread, nested inside one another.
    private static int raiseDepth;

    /// <summary>Queue order as a sequence step: a larger value runs sooner.</summary>
    public int priority;

    /// <summary>Debug records of the most recent triggers (kept only while <see cref="Key.debug"/> is set).</summary>
    public readonly List<EventCallLog> calls = [];

    /// <summary>The routines of pending delayed triggers of this event.</summary>
    protected readonly List<RoutineHandle> invokes = new(EXPECTED_PENDING_INVOKES);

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
            list = new HandlerList();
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

    public void InvokeGlobal() => Raise(null);

    /// <summary>Triggers with <paramref name="obj"/> as the argument; only null means "no argument".</summary>
    public void InvokeGlobal(object? obj) => Raise(obj);

    public void InvokeGlobal(bool value) => Raise(value);

    public void InvokeGlobal(int value) => Raise(value);

    public void InvokeGlobal(float value) => Raise(value);

    public void InvokeGlobal(string value) => Raise(value);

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

    /// <summary>
    /// The chain by which <paramref name="start"/> raises itself again at once (through timeline entries at
    /// delay 0 and machine events), from <paramref name="start"/> back to it; null when it does not.
    /// </summary>
    internal static List<GlobalEvent>? FindImmediateLoop(GlobalEvent start)
    {
        // Depth first without recursion, so a long chain of content cannot exhaust the stack.
        var path = new List<GlobalEvent> { start };
        var pending = new List<List<GlobalEvent>> { ImmediateRaises(start) };
        var seen = new HashSet<GlobalEvent>(ReferenceEqualityComparer.Instance) { start };
        while (pending.Count > 0)
        {
            var next = pending[^1];
            if (next.Count == 0)
            {
                pending.RemoveAt(pending.Count - 1);
                path.RemoveAt(path.Count - 1);
                continue;
            }

            var raised = next[^1];
            next.RemoveAt(next.Count - 1);
            if (ReferenceEquals(raised, start))
            {
                path.Add(raised);
                return path;
            }

            if (seen.Add(raised))
            {
                path.Add(raised);
                pending.Add(ImmediateRaises(raised));
            }
        }

        return null;

        static List<GlobalEvent> ImmediateRaises(GlobalEvent from)
        {
            var raised = new List<GlobalEvent>();
            from.AddImmediateRaises(raised);
            raised.Reverse(); // taken from the end, so the first entry is followed first
            return raised;
        }
    }

    /// <summary>Content check: refuses an event that raises itself again at once, naming the loop.</summary>
    internal static void RefuseImmediateLoop(GlobalEvent start, AssetReader reader)
    {
        if (FindImmediateLoop(start) is { } loop)
        {
            var names = new string[loop.Count];
            for (var i = 0; i < loop.Count; i++)
            {
                names[i] = "'" + loop[i].AssetName + "'";
            }

            throw reader.Fail("it raises itself again at once (" + string.Join(" -> ", names) + "), which would never end; give one entry in the loop a delay.");
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static GlobalEvent() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        eventHandlers.Clear();
        raiseDepth = 0;
    }

    /// <summary>
    /// Calls every handler registered when the dispatch began, in order. A handler removed during the
    /// dispatch is not called after its removal, and one added during it hears the next raise, so handlers
    /// that come and go (or spawn listeners of their own) never make others miss the event or keep the
    /// dispatch going. A handler's exception ends the dispatch and reaches the caller.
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

        list.BeginWalk();
        try
        {
            var length = list.Length;
            for (var i = 0; i < length && i < list.Length; i++)
            {
                var handler = list[i];
                if (handler is null)
                {
                    continue;
                }

                if (obj is null)
                {
                    handler.InvokeEvent();
                }
                else
                {
                    handler.InvokeEvent(obj);
                }
            }
        }
        finally
        {
            list.EndWalk();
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

    /// <summary>The events this one raises at once, in the same dispatch, whenever it is raised (content checks).</summary>
    internal virtual void AddImmediateRaises(List<GlobalEvent> raised)
    {
    }

    /// <summary>
    /// Counts a raise (global, or local on an event agent) nested inside the ones under way; past
    /// <see cref="MAXIMUM_RAISE_DEPTH"/> it is refused and logged, and false is returned. Pair with
    /// <see cref="ExitRaise"/>.
    /// </summary>
    internal static bool TryEnterRaise(Key key)
    {
        if (raiseDepth >= MAXIMUM_RAISE_DEPTH)
        {
            Log.Error("Global event " + key.AssetName + " was raised " + MAXIMUM_RAISE_DEPTH + " raises deep; the raise is refused, as events raise one another in a loop");
            return false;
        }

        raiseDepth++;
        return true;
    }

    internal static void ExitRaise() => raiseDepth--;

    /// <summary>Every raise goes through here, so a loop of events raising one another stops at a fixed depth.</summary>
    private void Raise(object? obj)
    {
        if (!TryEnterRaise(this))
        {
            return;
        }

        try
        {
            TriggerGlobal(obj);
        }
        finally
        {
            ExitRaise();
        }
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
