using Engine.Logging;

namespace Engine.Core;

/// <summary>Work posted from any thread and run on the main thread when the frame loop drains it.</summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Makes the calling thread the main one: for a world made on a worker and then run here.</summary>
    public void TakeOnCurrentThread() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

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
