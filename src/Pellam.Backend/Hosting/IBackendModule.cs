using Pellam.Backend.Storage;

namespace Pellam.Backend.Hosting;

/// <summary>
/// One part of the service: its services, its endpoints and its own numbered migrations. Modules are listed
/// in <see cref="BackendModules"/>; each migrates its tables under its own name, so numbers never clash.
/// </summary>
public interface IBackendModule
{
    /// <summary>The name its migrations are recorded under.</summary>
    string Name { get; }

    IReadOnlyList<Migration> Migrations { get; }

    void AddServices(IServiceCollection services);

    void MapEndpoints(IEndpointRouteBuilder endpoints);
}
