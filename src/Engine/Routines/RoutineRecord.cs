/*
 * Holds what the scheduler needs to resume, link and end one routine; Clear empties it for reuse.
 */
using System.Collections;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>The pooled state of one running routine.</summary>
internal sealed class RoutineRecord
{
    public IEnumerator? Enumerator;
    public Component? Owner;
    public bool Alive;
    public int Generation;
    public WaitKind Wait;
    /// <summary>
    /// A frame number for NextFrame, a clock time in seconds for the two timed waits.
    /// </summary>
    public double WakeTime;
    public Func<bool>? Condition;
    public RoutineRecord? WaitingParent;
    /// <summary>
    /// The generation of WaitingParent when the wait began, not that of a child.
    /// </summary>
    public int ChildGeneration;
    public RoutineRecord? Child;
    /// <summary>
    /// The first frame on which an Until or While condition may be tested.
    /// </summary>
    public long StartedFrame;

    public void Clear()
    {
        Enumerator = null;
        Owner = null;
        Alive = false;
        Condition = null;
        WaitingParent = null;
        Child = null;
        // Makes every handle taken for the routine that just ended stale.
        Generation++;
    }
}
