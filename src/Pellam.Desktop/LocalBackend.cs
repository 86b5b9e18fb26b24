using Engine.Logging;
using Pellam.Backend.Hosting;

namespace Pellam.Desktop;

/// <summary>The game's service run inside the program on a free loopback port, with its data beside the game's.</summary>
public static class LocalBackend
{
    /// <summary>The folder under the game's data folder that holds the service's database and keys.</summary>
    public const string FolderName = "backend";

    /// <summary>Starts the service (on a worker thread: it takes a fraction of a second); on failure logs why and returns null, and the game plays offline.</summary>
    public static BackendHost? Start(string dataPath)
    {
        var folder = Path.Combine(dataPath, FolderName);
        try
        {
            Directory.CreateDirectory(folder);

            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var host = BackendHost.StartAsync(folder).GetAwaiter().GetResult();
            var took = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Log.Info($"The game's service runs beside the game at {host.BaseAddress} (started in {took:0} ms).");
            return host;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException or System.Data.Common.DbException)
        {
            Log.Warning("The game's service could not start, so this run plays offline: " + exception.Message);
            return null;
        }
    }

    /// <summary>Stops the service once its start has ended (a failed start left nothing to stop).</summary>
    public static void Stop(Task<BackendHost?>? starting)
    {
        if (starting is null)
        {
            return;
        }

        try
        {
            if (starting.GetAwaiter().GetResult() is { } host)
            {
                Task.Run(async () => await host.DisposeAsync()).GetAwaiter().GetResult();
            }
        }
        catch (Exception exception)
        {
            // The game is closing: say what went wrong and let it close.
            Log.Warning("The game's service did not stop cleanly: " + exception.Message);
        }
    }
}
