using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;

namespace Pellam.Backend.RemoteConfig;

/// <summary>
/// <c>GET /config</c>: the remote configuration as <c>{"values": {...}}</c>. It holds nothing private, so it
/// is answered before the game signs in.
/// </summary>
public sealed class RemoteConfigModule : IBackendModule
{
    public string Name => "remote-config";

    public IReadOnlyList<Migration> Migrations => [];

    public void AddServices(IServiceCollection services) => services.AddSingleton<RemoteConfigFile>();

    public void MapEndpoints(IEndpointRouteBuilder endpoints) =>
        endpoints.MapGet("/config", (RemoteConfigFile file) =>
            Results.Text("{\"values\":" + file.CurrentJson() + "}", "application/json; charset=utf-8"));
}
