using System.Collections;
using Engine.Routines;
using Engine.Scenes;

namespace Tallowick.Timing;

/// <summary>
/// A weighted override of the time scale that expires on its own: while enabled the highest-weight control
/// sets the scale; after <see cref="controlTime"/> real seconds it removes itself and the next one (or 1) applies.
/// </summary>
public sealed class TimeScaleControl : Component
{
    public const float DefaultControlTime = 1f;

    // Active controls by ascending weight; the last one's scale is in force.
    private static readonly List<TimeScaleControl> timeControls = [];

    /// <summary>The time object to use (a time keeper, or an object that carries one).</summary>
    public object? timeObject;

    /// <summary>The weight of this control, higher takes priority.</summary>
    public int weight;

    /// <summary>Time scale to set.</summary>
    public float scale = 1f;

    /// <summary>The amount of time to control the time for.</summary>
    public float controlTime = DefaultControlTime;

    private ITimeKeeper? time;

    /// <summary>The number of controls in force.</summary>
    public static int ActiveCount => timeControls.Count;

    public bool IsActive => timeControls.Contains(this);

    /// <summary>Sets the time keeper's scale to <see cref="scale"/>.</summary>
    public void Apply()
    {
        if (time is not null)
        {
            time.TimeScale = scale;
        }
    }

    /// <summary>Withdraws this control; the highest remaining one applies, or 1 when none is left.</summary>
    public void Remove()
    {
        // A control that is no longer in force leaves the time scale alone (it may belong to a pause by now).
        if (!timeControls.Remove(this))
        {
            return;
        }

        if (timeControls.Count == 0)
        {
            if (time is not null)
            {
                time.TimeScale = 1f;
            }
        }
        else
        {
            timeControls[^1].Apply();
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static TimeScaleControl() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests() => timeControls.Clear();

    protected override void OnCreate() => time = InterfaceReference.Resolve<ITimeKeeper>(ref timeObject);

    protected override void OnEnable()
    {
        var index = timeControls.Count;
        for (var i = 0; i < timeControls.Count; i++)
        {
            if (timeControls[i].weight > weight)
            {
                index = i;
                break;
            }
        }

        timeControls.Insert(index, this);
        if (index == timeControls.Count - 1)
        {
            Apply();
        }

        StartRoutine(ExpireAfterControlTime());
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        Remove();
    }

    private IEnumerator ExpireAfterControlTime()
    {
        yield return new WaitForRealSeconds(controlTime);
        Remove();
    }
}
