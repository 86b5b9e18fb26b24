/*
 * Steps iterators and turns each yielded value into a wait stored on the routine's record. Start
 * takes a record from the pool, adds it to the active list and makes the first step; the resume
 * methods then scan the list and step records whose wait is over. Finish ends a routine, along
 * with one it awaits, and resumes or ends the one awaiting it. Finished records stay in the list
 * until Compact, at the end of a resume pass, moves them to the pool. Nothing is locked, so calls
 * must come from one thread.
 */
using System.Collections;
using Engine.Logging;
using Engine.Scenes;
using Engine.Time;

namespace Engine.Routines;

/// <summary>
/// Runs iterator routines. A routine runs at once up to its first yield, then is resumed in the phase
/// its wait asks for. Records are pooled and waits are read, not kept, so yielding costs nothing.
/// Routines owned by a component end when it is destroyed or its object becomes inactive.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Routine records and delayed calls made up front, so a busier moment than any before allocates nothing
    /// (a snowfall alone keeps a timer running for each of its flakes).
    /// </summary>
    public const int ReadyRoutines = 256;
    public const int ReadyDelayedCalls = 64;

    private readonly FrameTime time;
    /// <summary>
    /// Kept in start order. Finished records linger here until Compact, so a loop over it must test
    /// Alive.
    /// </summary>
    private readonly List<RoutineRecord> active = new(ReadyRoutines);
    private readonly Stack<RoutineRecord> pool = new(ReadyRoutines);
    private readonly Stack<DelayedCall> delayedCalls = new(ReadyDelayedCalls);
    private bool hasDead;

    internal RoutineScheduler(FrameTime time)
    {
        this.time = time;
        for (var i = 0; i < ReadyRoutines; i++)
        {
            pool.Push(new RoutineRecord());
        }

        for (var i = 0; i < ReadyDelayedCalls; i++)
        {
            delayedCalls.Push(new DelayedCall());
        }
    }

    public int RunningCount
    {
        get
        {
            // The list's own count would include finished records that await Compact.
            var count = 0;
            for (var i = 0; i < active.Count; i++)
            {
                if (active[i].Alive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Starts a routine; with no owner it runs until it ends or is stopped.</summary>
    public RoutineHandle Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is not null && (owner.IsDestroyed || owner.SceneObject is not { ActiveInHierarchy: true }))
        {
            Log.Warning($"Routine not started: '{owner.SceneObject?.Name}' is inactive or destroyed.");
            // The default handle has no record, so callers see it as not running.
            return default;
        }

        var record = pool.Count > 0 ? pool.Pop() : new RoutineRecord();
        record.Enumerator = routine;
        record.Owner = owner;
        record.Alive = true;
        if (owner is not null)
        {
            // Paired with the decrement in Finish; StopAllOwnedBy relies on a count of 0 to skip
            // its scan.
            owner.RoutineCount++;
        }

        active.Add(record);
        // Taken before the first step, which may already end the routine. From generation 4,
        // Finish goes to 5; a handle made afterwards would hold 5 and seem to run once the record
        // is reused.
        var handle = new RoutineHandle(record, record.Generation);
        Advance(record);
        return handle;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled time (or real time),
    /// like a routine that waits and then acts, but without the routine's allocation: pass a delegate kept
    /// by the caller and a delayed call costs nothing. With an owner it is dropped when the owner is.
    /// </summary>
    public RoutineHandle After(float seconds, Action action, Component? owner = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = delayedCalls.Count > 0 ? delayedCalls.Pop() : new DelayedCall();
        call.Set(seconds, action, realTime);
        var handle = Start(call, owner);
        if (!handle.IsRunning && !call.Started)
        {
            // Not started (an inactive owner): the call was never handed to a record.
            call.Reset();
            delayedCalls.Push(call);
        }

        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            // A routine waiting on the stopped one carries on rather than hanging for ever.
            Finish(handle.Record!, resumeParent: true);
        }
    }

    public void StopAllOwnedBy(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Alive && active[i].Owner == owner)
            {
                // Finish never removes from the list, so the index stays valid. With resumeParent
                // false, routines waiting on this one end too, even when they have another owner.
                Finish(active[i], resumeParent: false);
            }
        }
    }

    internal void StopAllOwnedBy(SceneObject sceneObject)
    {
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            StopAllOwnedBy(sceneObject.GetComponentAt(i));
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Alive)
            {
                Finish(active[i], resumeParent: false);
            }
        }
    }

    internal void ResumeFrame()
    {
        // Routines started during the pass are added beyond this count. They have already made
        // their first step and wait for a later pass.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var record = active[i];
            if (!record.Alive || !OwnerLive(record))
            {
                continue;
            }

            // EndOfFrame and PhysicsStep give false because ResumeKind handles them, and Child
            // because Finish resumes the parent. The frame test stands before Check so that a
            // condition is not called too early.
            var ready = record.Wait switch
            {
                WaitKind.NextFrame => time.FrameCount >= (long)record.WakeTime,
                WaitKind.ScaledSeconds => time.FrameGameTime >= record.WakeTime,
                WaitKind.RealSeconds => time.UnscaledTime >= record.WakeTime,
                WaitKind.Until => time.FrameCount >= record.StartedFrame && Check(record, true),
                WaitKind.While => time.FrameCount >= record.StartedFrame && Check(record, false),
                _ => false,
            };
            if (ready)
            {
                Advance(record);
            }
        }

        Compact();
    }

    internal void ResumeEndOfFrame() => ResumeKind(WaitKind.EndOfFrame);

    internal void ResumePhysicsStep() => ResumeKind(WaitKind.PhysicsStep);

    /// <summary>
    /// Being in the right phase is the whole test here, so WakeTime plays no part.
    /// </summary>
    private void ResumeKind(WaitKind kind)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var record = active[i];
            if (record.Alive && record.Wait == kind && OwnerLive(record))
            {
                Advance(record);
            }
        }

        Compact();
    }

    /// <summary>
    /// More than a test: when the owner is destroyed or inactive it also ends the routine, and with
    /// it any routine waiting on it. Callers must not touch the record after a false result.
    /// </summary>
    private bool OwnerLive(RoutineRecord record)
    {
        var owner = record.Owner;
        if (owner is null || (!owner.IsDestroyed && owner.SceneObject is { ActiveInHierarchy: true }))
        {
            return true;
        }

        Finish(record, resumeParent: false);
        return false;
    }

    /// <summary>
    /// The until argument is the answer that ends the wait: true for Until, false for While. A
    /// While condition returning false gives false == false, so the routine resumes. A condition
    /// that throws ends the waiting parent as well, whereas a failing step in Advance lets the
    /// parent carry on.
    /// </summary>
    private bool Check(RoutineRecord record, bool until)
    {
        try
        {
            return record.Condition!() == until;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "A routine's wait condition failed");
            Finish(record, resumeParent: false);
            return false;
        }
    }

    /// <summary>
    /// Runs the routine to its next yield or its end. It can recurse, since Finish steps a waiting
    /// parent and WaitFor steps a parent whose child is already done.
    /// </summary>
    private void Advance(RoutineRecord record)
    {
        bool more;
        try
        {
            more = record.Enumerator!.MoveNext();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "A routine failed" + (record.Owner is null ? string.Empty : $" on '{record.Owner.SceneObject?.Name}'"));
            Finish(record, resumeParent: true);
            return;
        }

        // Finish has then cleared the record, so Enumerator is null and reading Current below
        // would throw.
        if (!record.Alive)
        {
            return; // stopped itself while running
        }

        if (!more)
        {
            Finish(record, resumeParent: true);
            return;
        }

        Interpret(record, record.Enumerator.Current);
    }

    private void Interpret(RoutineRecord record, object? current)
    {
        // Lets go of the previous wait's delegate; the Until and While cases set a new one.
        record.Condition = null;
        switch (current)
        {
            case null:
            case Wait.NextFrameWait:
                record.Wait = WaitKind.NextFrame;
                // A yield in frame 10 stores 11, so a pass still to come in frame 10 does not
                // resume it.
                record.WakeTime = time.FrameCount + 1;
                break;
            case WaitForSeconds seconds:
                record.Wait = WaitKind.ScaledSeconds;
                // Fixed at the yield: at 2.0 with 0.5 seconds, the routine wakes on the first pass
                // at 2.5 or later, and changing Seconds meanwhile has no effect on it. No frame is
                // added, so a wait of 0 is due at the next ResumeFrame that reaches the record.
                record.WakeTime = time.FrameGameTime + seconds.Seconds;
                break;
            case WaitForRealSeconds real:
                record.Wait = WaitKind.RealSeconds;
                record.WakeTime = time.UnscaledTime + real.Seconds;
                break;
            case WaitUntil until:
                record.Wait = WaitKind.Until;
                record.Condition = until.Condition;
                // The condition is first tested in the next frame, even if it already holds now.
                record.StartedFrame = time.FrameCount + 1;
                break;
            case WaitWhile whileWait:
                record.Wait = WaitKind.While;
                record.Condition = whileWait.Condition;
                record.StartedFrame = time.FrameCount + 1;
                break;
            case Wait.EndOfFrameWait:
                record.Wait = WaitKind.EndOfFrame;
                break;
            case Wait.PhysicsStepWait:
                record.Wait = WaitKind.PhysicsStep;
                break;
            case IEnumerator nested:
                // Set before WaitFor, which may step this record at once and store its next wait;
                // setting Child afterwards would overwrite that wait and the routine would never
                // resume.
                record.Wait = WaitKind.Child;
                // The nested routine shares the owner and has run to its first yield, or its end,
                // when Start returns.
                var child = Start(nested, record.Owner);
                WaitFor(record, child);
                break;
            case RoutineHandle handle:
                record.Wait = WaitKind.Child;
                WaitFor(record, handle);
                break;
            default:
                Log.Warning($"A routine yielded an unsupported value ({current.GetType().Name}); treating it as the next frame.");
                record.Wait = WaitKind.NextFrame;
                record.WakeTime = time.FrameCount + 1;
                break;
        }
    }

    private void WaitFor(RoutineRecord parent, RoutineHandle child)
    {
        if (!child.IsRunning)
        {
            // The child finished before its first yield: carry on at once.
            Advance(parent);
            return;
        }

        var childRecord = child.Record!;
        // Linked both ways: the child finds whom to resume when it ends, and a parent that ends
        // early finds the child to end with it.
        childRecord.WaitingParent = parent;
        childRecord.ChildGeneration = parent.Generation;
        parent.Child = childRecord;
    }

    private void Finish(RoutineRecord record, bool resumeParent)
    {
        // Cascades can reach a record that has already ended; the second call must not lower
        // RoutineCount again.
        if (!record.Alive)
        {
            return;
        }

        // Read now, because Clear wipes these links.
        var parent = record.WaitingParent;
        var parentGeneration = record.ChildGeneration;
        var child = record.Child;
        if (record.Owner is not null)
        {
            record.Owner.RoutineCount--;
        }

        // Kept past Clear so a delayed call can return to its pool after the record has let go of
        // it. Disposing runs the pending finally blocks of an iterator stopped part way.
        var enumerator = record.Enumerator;
        (enumerator as IDisposable)?.Dispose();
        record.Clear();
        if (enumerator is DelayedCall call)
        {
            call.Reset();
            delayedCalls.Push(call);
        }
        // The record is only marked here, since Finish may run while a resume or stop loop is
        // walking the list.
        hasDead = true;

        // This also ends a routine that was started elsewhere and awaited through its handle. The
        // WaitingParent test spares it if another routine is now the one waiting.
        if (child is not null && child.Alive && child.WaitingParent == record)
        {
            Finish(child, resumeParent: false);
        }

        // The matching generation shows that the record still runs the routine that began the
        // wait, not a later one.
        if (parent is not null && parent.Alive && parent.Generation == parentGeneration)
        {
            // Cleared before Advance, which may link a new child that clearing afterwards would
            // lose.
            parent.Child = null;
            if (resumeParent)
            {
                Advance(parent);
            }
            else
            {
                Finish(parent, resumeParent: false);
            }
        }
    }

    private void Compact()
    {
        if (!hasDead)
        {
            return;
        }

        hasDead = false;
        // Slides live records down in order: [A, dead, C] becomes [A, C, C] with write at 2, and
        // RemoveRange then drops the last entry.
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var record = active[read];
            if (record.Alive)
            {
                active[write++] = record;
            }
            else
            {
                pool.Push(record);
            }
        }

        active.RemoveRange(write, active.Count - write);
    }
}
