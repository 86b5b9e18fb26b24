using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Tallowick.Control.UserInput;

/// <summary>
/// A one-shot timer on the world's real (unscaled) time: it fires after the given seconds whatever the
/// time scale, and hands its work to the <see cref="Dispatcher"/>. It runs as a routine of the world
/// itself rather than on a worker thread, so it is never owned by (and never dies with) a scene object,
/// and a manual clock drives it like every other time in the world.
/// </summary>
public static class OneShotTimer
{
    public static RoutineHandle Start(GameWorld world, float seconds, Action onElapsed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onElapsed);
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timer needs a finite duration of at least 0 seconds.");
        }

        return world.Routines.Start(Run(seconds, onElapsed));
    }

    private static IEnumerator Run(float seconds, Action onElapsed)
    {
        yield return Wait.RealSeconds(seconds);
        var dispatcher = Dispatcher.Instance;
        if (dispatcher is null)
        {
            // Already on the main thread; the missing dispatcher has been reported.
            onElapsed();
        }
        else
        {
            dispatcher.InvokeAsync(onElapsed);
        }
    }
}
