/*
 * Plugs the ad network's schema, services and routes into the backend. The services are
 * singletons, so requests share one parsed list of creatives and one cached copy of the ad unit
 * settings.
 */
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Ads;

/// <summary>The game's ad network: fills, creatives, impressions and clicks under "/ads/".</summary>
public sealed class AdsModule : IBackendModule
{
    public string Name => "ads";

    public IReadOnlyList<Migration> Migrations => AdsMigrations.All;

    public void AddServices(IServiceCollection services)
    {
        services.AddSingleton<AdUnitSettings>();
        services.AddSingleton<AdCreatives>();
        services.AddSingleton<AdStore>();
        services.AddSingleton<AdChance>();
    }

    public void MapEndpoints(IEndpointRouteBuilder endpoints) => endpoints.MapAds();
}
