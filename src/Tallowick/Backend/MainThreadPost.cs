using Engine.Core;

namespace Tallowick.Backend;

/// <summary>Carries the end of a backend call back to the main thread: through the scene's dispatcher, else the world's main-thread queue.</summary>
internal static class MainThreadPost
{
    /// <summary>Called on the main thread when a call starts; the returned poster may then be used from any thread.</summary>
    public static Action<Action> Capture()
    {
        if (Dispatcher.Current is { } dispatcher)
        {
            return dispatcher.InvokeAsync;
        }

        if (GameWorld.Current is { } world)
        {
            return world.MainThread.Post;
        }

        return static action => action();
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread and hands its result to <paramref name="done"/> on the main thread.</summary>
    public static void Run<T>(Func<Task<T>> work, Action<T> done, Func<Exception, T> onFault)
    {
        var post = Capture();
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work().ConfigureAwait(false);
            }
            catch (Exception exception)
            {
                result = onFault(exception);
            }

            post(() => done(result));
        });
    }
}
