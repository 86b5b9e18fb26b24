using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Time;
using Tallowick.Assets;

namespace Tallowick.Timing;

/// <summary>
/// The clock asset that owns the game's time scale: it sets it at once or animates it, keeps the number of
/// physics steps per scaled second constant, and runs callbacks after real seconds.
/// </summary>
public sealed class FrameClock : DataAsset, IContentAsset, ITimeKeeper
{
    public const float DefaultScaleChangeDelay = 0.5f;

    private static float defaultDeltaTime;

    /// <summary>Speed to change timescale: the real seconds an animated change takes.</summary>
    public float scaleChangeDelay = DefaultScaleChangeDelay;

    private readonly object actionsLock = new();
    private readonly Dictionary<Action, List<SystemTimer>> actions = [];
    private RoutineHandle timescaleRoutine;

    /// <summary>The physics step length found at start-up, before any time scale was applied.</summary>
    public static float DefaultDeltaTime => defaultDeltaTime > 0 ? defaultDeltaTime : FrameTime.DefaultPhysicsStep;

    public float Time => (float)CurrentTime.Time;

    /// <summary>
    /// The engine's time scale. Setting it also scales the physics step, so physics keeps the same number of
    /// steps per scaled second; at 0 the step is left as it is, since no steps run then. While the game is
    /// paused the value becomes the scale the game resumes with: a pause holds until it is lifted.
    /// </summary>
    public float TimeScale
    {
        get => CurrentTime.TimeScale;
        set
        {
            var time = CurrentTime;
            if (ApplicationManager.HoldTimeScaleWhilePaused(value))
            {
                return;
            }

            time.TimeScale = value;
            if (value > 0)
            {
                time.PhysicsStep = DefaultDeltaTime * value;
            }
        }
    }

    /// <summary>True while an animated change of the time scale runs.</summary>
    public bool IsAnimating => timescaleRoutine.IsRunning;

    private static FrameTime CurrentTime =>
        GameWorld.Current?.Time ?? throw new InvalidOperationException("No game world is running, so there is no time scale.");

    /// <summary>Start-up hook: remembers the physics step before the first scene loads.</summary>
    public static void RecordPhysicsStep(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        defaultDeltaTime = world.Time.PhysicsStep;
    }

    /// <summary>
    /// Moves the time scale linearly to <paramref name="target"/> over <see cref="scaleChangeDelay"/> real
    /// seconds, on the application manager; a change already running is stopped first.
    /// </summary>
    public void AnimateTimeScale(float target)
    {
        ApplicationRoutines.Stop(timescaleRoutine);
        timescaleRoutine = ApplicationRoutines.Start(AnimateTo(target));
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread after <paramref name="seconds"/> of real time.
    /// Invoking the same callback again schedules another run; each pending run keeps its own record.
    /// </summary>
    public void Invoke(Action callback, float seconds)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (actionsLock)
        {
            if (!actions.TryGetValue(callback, out var pending))
            {
                pending = [];
                actions.Add(callback, pending);
            }

            pending.Add(SystemTimer.Start(seconds, timer => OnDue(callback, timer)));
        }
    }

    /// <summary>Cancels every pending run of <paramref name="callback"/>.</summary>
    public void CancelInvoke(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (actionsLock)
        {
            if (!actions.Remove(callback, out var pending))
            {
                return;
            }

            for (var i = 0; i < pending.Count; i++)
            {
                pending[i].Dispose();
            }
        }
    }

    /// <summary>Whether a run of <paramref name="callback"/> is pending.</summary>
    public bool IsInvoking(Action callback)
    {
        lock (actionsLock)
        {
            return actions.ContainsKey(callback);
        }
    }

    public void ReadContent(AssetReader reader) => scaleChangeDelay = reader.GetFloat("scaleChangeDelay", scaleChangeDelay);

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static FrameClock() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests() => defaultDeltaTime = 0;

    private void OnDue(Action callback, SystemTimer timer)
    {
        lock (actionsLock)
        {
            // Only this run's own record goes: a later run of the same callback stays cancellable.
            if (actions.TryGetValue(callback, out var pending) && pending.Remove(timer) && pending.Count == 0)
            {
                actions.Remove(callback);
            }
        }

        callback();
    }

    private IEnumerator AnimateTo(float target)
    {
        var time = CurrentTime;
        var from = TimeScale;
        var elapsed = 0f;

        // Real frame time drives the change: on scaled time a fall toward 0 would slow itself and never end.
        while (elapsed < scaleChangeDelay)
        {
            elapsed += time.UnscaledDeltaTime;
            TimeScale = from + ((target - from) * Math.Clamp(elapsed / scaleChangeDelay, 0f, 1f));
            yield return null;
        }

        TimeScale = target;
    }
}
