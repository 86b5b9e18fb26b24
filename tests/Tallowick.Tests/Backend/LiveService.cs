using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Pellam.Backend.Hosting;

namespace Tallowick.Tests.Backend;

/// <summary>The real service on a loopback port of its own, with SQLite in a temporary folder that goes with it.</summary>
public sealed class LiveService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;
    private readonly bool ownsFolder;

    private LiveService(WebApplication app, string folder, bool ownsFolder, Uri address)
    {
        this.app = app;
        this.folder = folder;
        this.ownsFolder = ownsFolder;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The service's administration key, for what only the maker does (queueing a push message).</summary>
    public string AdminKey => app.Services.GetRequiredService<Pellam.Backend.Storage.SecretStore>().AdminKey;

    /// <summary>Starts the service on <paramref name="port"/> (a free one when null), with <paramref name="settings"/> as further command-line settings.</summary>
    public static async Task<LiveService> StartAsync(int? port = null, string? folder = null, params string[] settings)
    {
        var owns = folder is null;
        folder ??= Directory.CreateTempSubdirectory("pellam-service-").FullName;
        var chosen = port ?? FreePort();
        var address = new Uri($"http://127.0.0.1:{chosen}/");
        var app = BackendHost.Build(["--data", folder, "--urls", address.AbsoluteUri.TrimEnd('/'), "--Logging:LogLevel:Default", "Warning", .. settings], readEnvironment: false);
        await app.StartAsync();
        return new LiveService(app, folder, owns, address);
    }

    /// <summary>A loopback port nothing listens on (just now).</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
