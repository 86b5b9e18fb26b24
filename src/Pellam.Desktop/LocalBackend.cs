using Engine.Logging;
using Pellam.Backend.Hosting;

namespace Pellam.Desktop;

/// <summary>The game's service run inside the program on a free loopback port, with its data beside the game's.</summary>
public static class LocalBackend
{
    /// <summary>The folder under the game's data folder that holds the service's database and keys.</summary>
    public const string FolderName = "backend";

    /// <summary>Starts the service; on failure logs why and returns null, and the game plays offline.</summary>
    public static BackendHost? Start(string dataPath)
    {
        var folder = Path.Combine(dataPath, FolderName);
        try
        {
            Directory.CreateDirectory(folder);

            // Before the first frame, so no frame ever waits on it; it takes a fraction of a second.
            return Task.Run(() => BackendHost.StartAsync(folder)).GetAwaiter().GetResult();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException or System.Data.Common.DbException)
        {
            Log.Warning("The game's service could not start, so this run plays offline: " + exception.Message);
            return null;
        }
    }

    public static void Stop(BackendHost? host)
    {
        if (host is null)
        {
            return;
        }

        try
        {
            Task.Run(async () => await host.DisposeAsync()).GetAwaiter().GetResult();
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Warning("The game's service did not stop cleanly: " + exception.Message);
        }
    }
}
