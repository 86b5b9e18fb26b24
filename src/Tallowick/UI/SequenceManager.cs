using Engine.Logging;

namespace Tallowick.UI;

/// <summary>
/// Runs queued sequence steps (popups, achievements, reveals) one at a time: the head of the queue is the
/// running step, the rest wait in priority order (higher first, equal priorities in arrival order).
/// </summary>
public sealed class SequenceManager : Singleton<SequenceManager>
{
    /// <summary>Steps that may wait at once before the queue grows (a level's end can announce several).</summary>
    public const int EXPECTED_QUEUED = 8;

    /// <summary>The steps; index 0 runs, the others wait.</summary>
    public readonly List<ISequenced> queue = new(EXPECTED_QUEUED);

    /// <summary>The running step, or null when the queue is empty.</summary>
    public ISequenced? Running => queue.Count > 0 ? queue[0] : null;

    /// <summary>
    /// Adds a step. The running step is never displaced, and a step that is already waiting is not added a
    /// second time (it would otherwise be shown twice).
    /// </summary>
    public void Queue(ISequenced data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (queue.Count == 0)
        {
            queue.Add(data);
            Begin(data);
            return;
        }

        for (var i = 0; i < queue.Count; i++)
        {
            if (ReferenceEquals(queue[i], data))
            {
                return;
            }
        }

        for (var i = 1; i < queue.Count; i++)
        {
            if (queue[i].Priority < data.Priority)
            {
                queue.Insert(i, data);
                return;
            }
        }

        queue.Add(data);
    }

    /// <summary>
    /// Called by a step when it has finished: drops it from the head and starts the next one. A step that
    /// is not the running one (played outside the queue, by a tutorial) changes nothing: restarting the
    /// running step would show it twice.
    /// </summary>
    public void StartNext(ISequenced previous)
    {
        if (queue.Count == 0 || !ReferenceEquals(queue[0], previous))
        {
            return;
        }

        queue.RemoveAt(0);
        if (queue.Count > 0)
        {
            Begin(queue[0]);
        }
    }

    private void Begin(ISequenced step)
    {
        try
        {
            step.BeforeTask();
            StartRoutine(step.StartTask());
        }
        catch (Exception exception)
        {
            // A broken step must not hold every later step in the queue.
            Log.Exception(exception, "Starting a queued step failed");
            StartNext(step);
        }
    }
}
