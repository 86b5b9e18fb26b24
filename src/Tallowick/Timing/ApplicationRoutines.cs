using System.Collections;
using Engine.Logging;
using Engine.Routines;

namespace Tallowick.Timing;

/// <summary>
/// Starts and stops routines on the application manager's object, so delayed work outlives the object or
/// asset that asked for it and survives scene changes.
/// </summary>
internal static class ApplicationRoutines
{
    /// <summary>Starts <paramref name="routine"/>; a default handle when there is no application manager (while quitting).</summary>
    public static RoutineHandle Start(IEnumerator routine)
    {
        var manager = ApplicationManager.Instance;
        if (manager is null)
        {
            Log.Warning("Delayed work was not started: no application manager is running.");
            return default;
        }

        return manager.StartRoutine(routine);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled (or real) time, allocating nothing for a kept delegate; a default handle when there is no application manager.</summary>
    public static RoutineHandle After(float seconds, Action action, bool realTime = false)
    {
        var manager = ApplicationManager.Instance;
        if (manager is null)
        {
            Log.Warning("Delayed work was not started: no application manager is running.");
            return default;
        }

        return manager.CallAfter(seconds, action, realTime);
    }

    public static void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            Engine.Core.GameWorld.Current?.Routines.Stop(handle);
        }
    }
}
