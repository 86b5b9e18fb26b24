using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;

namespace Tallowick.Timing;

/// <summary>
/// Shows its scene object only while a timer's value lies within a range, and reports whether the timer
/// has run out, when enabled and, if asked, every few seconds.
/// </summary>
public sealed class TimedObject : Component
{
    public const float DefaultLoopCheckDelay = 1f;
    public const float DefaultActiveRangeEnd = 600f;

    /// <summary>The time object to use (a timer, or an object that carries one).</summary>
    public object? timerObject;

    /// <summary>Whether it controls the active state of its scene object.</summary>
    public bool controlObjectActive = true;

    /// <summary>Active time range in seconds, both ends included.</summary>
    public Vector2 timeActiveRange = new(0f, DefaultActiveRangeEnd);

    /// <summary>Whether to check the timer on update.</summary>
    public bool loopCheckTimer;

    /// <summary>The delay between each availability check.</summary>
    public float loopCheckDelay = DefaultLoopCheckDelay;

    /// <summary>Event invoked when checking whether it is ready; true once the timer has run out.</summary>
    public CallbackList<bool> OnAvailbility = new();

    private ITimer? timer;
    private bool timerEnd;

    public ITimer? Timer => timer;

    /// <summary>Whether the timer had run out at the last check.</summary>
    public bool TimerEnd => timerEnd;

    public void CheckTimer()
    {
        if (timer is null)
        {
            return;
        }

        var value = timer.TimeValue;
        timerEnd = value == 0;
        if (controlObjectActive)
        {
            SceneObject.SetActive(value >= timeActiveRange.X && value <= timeActiveRange.Y);
        }

        OnAvailbility.Invoke(timerEnd);
    }

    protected override void OnCreate() => timer = InterfaceReference.Resolve<ITimer>(ref timerObject);

    protected override void OnEnable()
    {
        CheckTimer();
        if (SceneObject.ActiveInHierarchy && loopCheckTimer)
        {
            StopAllRoutines();
            StartRoutine(CheckEveryDelay());
        }
    }

    private IEnumerator CheckEveryDelay()
    {
        var wait = new WaitForSeconds(loopCheckDelay);
        while (true)
        {
            wait.Seconds = loopCheckDelay;
            yield return wait;
            CheckTimer();
        }
    }
}
