using System.Collections;

namespace Engine.Routines;

/// <summary>
/// The routine behind <see cref="RoutineScheduler.After"/>: it waits once, then calls its action. The
/// scheduler keeps finished ones and hands them out again, so a delayed call allocates nothing.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    private readonly WaitForSeconds scaledWait = new(0f);
    private readonly WaitForRealSeconds realWait = new(0f);
    private Action? action;
    private bool realTime;
    private int state;

    public object? Current => state == 1 ? (realTime ? realWait : scaledWait) : null;

    /// <summary>Handed to a routine record (it has begun waiting, or is done).</summary>
    public bool Started => state != 0;

    public void Set(float seconds, Action callback, bool useRealTime)
    {
        action = callback;
        realTime = useRealTime;
        scaledWait.Seconds = seconds;
        realWait.Seconds = seconds;
        state = 0;
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case 0:
                state = 1;
                return true;
            case 1:
                state = 2;
                var callback = action;
                action = null;
                callback?.Invoke();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Forgets the action, so a kept call holds on to nothing.</summary>
    public void Reset()
    {
        action = null;
        state = 2;
    }
}
