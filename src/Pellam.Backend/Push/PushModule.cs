using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Push;

/// <summary>Push messages: queued for a player and streamed to that player's running game.</summary>
public sealed class PushModule : IBackendModule
{
    public string Name => "push";

    public IReadOnlyList<Migration> Migrations { get; } = [M001PushMessages.Step];

    public void AddServices(IServiceCollection services) => services.AddSingleton<PushStore>();

    public void MapEndpoints(IEndpointRouteBuilder endpoints) => endpoints.MapPush();
}
