using System.Runtime.ExceptionServices;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick;

/// <summary>
/// Runs work handed over by worker threads on the main thread, in the order it was queued, during the
/// next frame. It must be placed in the scene; it is never made on demand.
/// </summary>
public sealed class Dispatcher : Component, IFrameUpdate
{
    /// <summary>How long a blocking <see cref="Invoke"/> sleeps between checks.</summary>
    public const int InvokePollMilliseconds = 5;

    private static Dispatcher? localInstance;
    private readonly object lockObject = new();
    private readonly Queue<Action> actions = new();
    private volatile int mainThread = -1;
    private volatile bool gone;

    /// <summary>The most recently enabled dispatcher, or null (with an error logged) when there is none.</summary>
    public static Dispatcher? Instance
    {
        get
        {
            var instance = Volatile.Read(ref localInstance);
            if (instance is null)
            {
                Log.Error("No instance of type " + nameof(Dispatcher) + " exists in the scene, you must add one manually.");
            }

            return instance;
        }
    }

    /// <summary>The most recently enabled dispatcher, or null, without logging: for callers with a fallback of their own.</summary>
    public static Dispatcher? Current => Volatile.Read(ref localInstance);

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThread;

    /// <summary>Runs <paramref name="action"/> on the main thread: at once when called there, else during the next frame.</summary>
    public void InvokeAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsMainThread)
        {
            action();
            return;
        }

        lock (lockObject)
        {
            actions.Enqueue(action);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread and waits until it has run. An error it raises is
    /// logged on the main thread and raised again here, so the caller never mistakes a failure for success.
    /// A worker must not call this while the main thread waits for that worker. When the dispatcher is
    /// destroyed before the action ran, the wait ends with an <see cref="ObjectDisposedException"/>: the
    /// action will never run.
    /// </summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);

        // Refused before anything is queued: a caller whose thread happens to carry the main thread's id
        // (a pool thread in a test) would otherwise run the action inline on a destroyed dispatcher.
        if (gone)
        {
            throw new ObjectDisposedException(nameof(Dispatcher), "The dispatcher was destroyed; the action handed to it will not run.");
        }

        var call = new BlockingCall(action);
        InvokeAsync(call.Run);
        while (!call.HasRun)
        {
            if (gone && !call.HasRun)
            {
                throw new ObjectDisposedException(nameof(Dispatcher), "The dispatcher was destroyed before the action handed to it ran; it will not run.");
            }

            Thread.Sleep(InvokePollMilliseconds);
        }

        call.Failure?.Throw();
    }

    /// <summary>Whether the dispatcher was destroyed; it runs nothing from then on.</summary>
    public bool IsGone => gone;

    protected override void OnEnable()
    {
        mainThread = Environment.CurrentManagedThreadId;
        Volatile.Write(ref localInstance, this);
    }

    protected override void OnDestroy()
    {
        // Workers blocked in Invoke see this and stop waiting.
        gone = true;
        // A destroyed dispatcher never drains again; handing it out would strand its callers.
        Interlocked.CompareExchange(ref localInstance, null, this);
    }

    void IFrameUpdate.OnFrame()
    {
        // Queued work runs while the lock is held, so all of it runs this frame; if an action fails the
        // lock is released by the error and the rest runs next frame.
        lock (lockObject)
        {
            while (actions.Count > 0)
            {
                actions.Dequeue()();
            }
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static Dispatcher() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests() => Volatile.Write(ref localInstance, null);

    private sealed class BlockingCall(Action action)
    {
        private volatile bool hasRun;

        public bool HasRun => hasRun;

        public ExceptionDispatchInfo? Failure { get; private set; }

        public void Run()
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Failure = ExceptionDispatchInfo.Capture(exception);
                throw;
            }
            finally
            {
                hasRun = true;
            }
        }
    }
}
