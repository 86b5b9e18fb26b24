using System.Text.Json;
using Pellam.Backend.Ads;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;

namespace Pellam.Tests.Support;

/// <summary>The real backend service in this process, on SQLite in a folder of its own, with the ad units' behaviour set by the test.</summary>
public sealed class AdService : IAsyncDisposable
{
    private AdService(BackendHost host, string folder)
    {
        Host = host;
        Folder = folder;
    }

    public BackendHost Host { get; }

    public string Folder { get; }

    public Uri BaseAddress => Host.BaseAddress;

    public static async Task<AdService> StartAsync(object? units = null)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-ads-").FullName;
        if (units is not null)
        {
            WriteUnits(folder, units);
        }

        return new AdService(await BackendHost.StartAsync(folder), folder);
    }

    /// <summary>Writes "ads.json": <paramref name="units"/> is serialised as the file's content.</summary>
    public void SetUnits(object units)
    {
        WriteUnits(Folder, units);
        // The file is re-read when its time stamp changes; make sure it does even within one clock tick.
        File.SetLastWriteTimeUtc(Path.Combine(Folder, AdUnitSettings.FILE_NAME), DateTime.UtcNow.AddSeconds(Random.Shared.Next(1, 1000)));
    }

    /// <summary>What the service recorded for <paramref name="adUnitId"/>, read from its database.</summary>
    public async Task<AdUnitCounts> CountsAsync(string adUnitId)
    {
        await using var database = new Database(Options.Create(new BackendOptions { Data = Folder }));
        return await new AdStore(database, TimeProvider.System).CountsAsync(adUnitId);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void WriteUnits(string folder, object units) =>
        File.WriteAllText(Path.Combine(folder, AdUnitSettings.FILE_NAME), JsonSerializer.Serialize(units, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
}
