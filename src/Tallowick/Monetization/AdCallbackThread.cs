using System.Collections.Concurrent;
using Engine.Logging;

namespace Tallowick.Monetization;

/// <summary>
/// The one worker thread the ad network raises its events on, in the order they happened, as an ad
/// network library does; handlers hand game work on to the main thread.
/// </summary>
public sealed class AdCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;

    public AdCallbackThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Ad network callbacks" };
        thread.Start();
    }

    public void Post(Action action)
    {
        if (!work.IsAddingCompleted)
        {
            try
            {
                work.Add(action);
            }
            catch (InvalidOperationException)
            {
                // Disposed meanwhile: the game is shutting down and nothing listens any more.
            }
        }
    }

    public void Dispose() => work.CompleteAdding();

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "An ad network callback failed");
            }
        }
    }
}
