using Engine.Core;
using Engine.Logging;

/// <summary>
/// Pictures painted pixel by pixel while the game starts: a worker paints them and the result is handed over
/// on the main thread, so the first frame does not wait for them. Nothing that shows them is due before the
/// player has played.
/// </summary>
public static class PaintedOffThread
{
    /// <summary>Runs <paramref name="paint"/> on a worker, then <paramref name="handOver"/> with its result on the main thread.</summary>
    public static void Start<T>(MainThreadQueue mainThread, string what, Func<T> paint, Action<T> handOver) =>
        Task.Run(() =>
        {
            try
            {
                var painted = paint();
                mainThread.Post(() => handOver(painted));
            }
            catch (Exception exception)
            {
                Log.Exception(exception, what + " could not be painted");
            }
        });
}
