using Pellam.Backend.Storage;

namespace Pellam.Backend.Hosting;

/// <summary>
/// Prepares the database before the server listens: migrates every module's schema and loads (or makes) the
/// secrets. Hosted services start before the server, so no request ever meets an old schema.
/// </summary>
public sealed class StorageStartup(Database database, SecretStore secrets, TimeProvider clock, ILogger<StorageStartup> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await database.PrepareAsync(cancellationToken);
        var modules = new List<(string, IReadOnlyList<Migration>)>();
        foreach (var module in BackendModules.All)
        {
            modules.Add((module.Name, module.Migrations));
        }

        await MigrationRunner.RunAsync(database, modules, clock, cancellationToken);
        await secrets.LoadAsync(cancellationToken);
        log.LogInformation(
            "Storage ready: {Engine}{Where}",
            database.Engine,
            database.DataFolder is { } folder ? " in " + folder : "");
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
