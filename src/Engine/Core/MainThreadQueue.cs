using Engine.Logging;

namespace Engine.Core;

/// <summary>Work posted from any thread and run on the main thread when the frame loop drains it.</summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            queue.Enqueue(action);
        }
    }

    internal void Drain()
    {
        while (true)
        {
            Action action;
            lock (gate)
            {
                if (!queue.TryDequeue(out action!))
                {
                    return;
                }
            }

            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Posted main-thread work failed");
            }
        }
    }
}
