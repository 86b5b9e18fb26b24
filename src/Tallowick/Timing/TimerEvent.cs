using System.Collections;
using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Timing;

/// <summary>A countdown on a scene object that invokes a callback list every time it completes.</summary>
public sealed class TimerEvent : Component, ITimer
{
    public const float DefaultDelay = 1f;

    /// <summary>The default delay to use when invoking events.</summary>
    public float delay = DefaultDelay;

    /// <summary>Whether the countdown starts every time the component is enabled.</summary>
    public bool startWhenEnabled;

    /// <summary>If we should use unscaled time.</summary>
    public bool useUnscaledTime;

    /// <summary>Methods to invoke every time the timer completes.</summary>
    public CallbackList onComplete = new();

    private double startTime;
    private bool running;
    private float remaining;

    /// <summary>
    /// Seconds left of the countdown, between 0 and <see cref="delay"/>. It follows the countdown itself, so
    /// it holds while paused and falls on real time when <see cref="useUnscaledTime"/> is set.
    /// </summary>
    public float TimeValue => Math.Clamp(remaining, 0f, Math.Max(0f, delay));

    public bool IsRunning => running;

    /// <summary>Scaled time when the countdown last started.</summary>
    public double StartTime => startTime;

    /// <summary>Starts a countdown of <paramref name="seconds"/>, which also becomes the default delay.</summary>
    public void InvokeAfter(float seconds)
    {
        delay = seconds;
        StopAllRoutines();
        StartRoutine(Countdown(seconds));
    }

    public void StartTimer() => InvokeAfter(delay);

    /// <summary>Stops the remaining time from falling; only a restart resumes.</summary>
    public void PauseTimer() => running = false;

    public void StopTimer()
    {
        StopAllRoutines();
        running = false;
    }

    protected override void OnEnable()
    {
        if (startWhenEnabled)
        {
            InvokeAfter(delay);
        }
    }

    private IEnumerator Countdown(float seconds)
    {
        var frame = World.Time;
        running = true;
        startTime = frame.Time;
        remaining = seconds;
        while (true)
        {
            if (remaining <= 0)
            {
                // Cleared before the callbacks, so a callback that restarts the timer keeps its new countdown running.
                running = false;
                onComplete.Invoke();
                yield break;
            }

            if (running)
            {
                remaining -= useUnscaledTime ? frame.UnscaledDeltaTime : frame.DeltaTime;
            }

            yield return null;
        }
    }
}
