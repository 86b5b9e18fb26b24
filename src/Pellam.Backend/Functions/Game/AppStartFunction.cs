using Pellam.Backend.Leaderboards;
using Pellam.Backend.Profiles;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Functions.Game;

/// <summary>"app_start": the profile (made at the first call), the player's bests this season and the prizes waiting.</summary>
public sealed class AppStartFunction(ProfileStore profiles, PlayerBests bests, PrizeStore prizes) : IBackendFunction
{
    public string Name => "app_start";

    public async Task<object?> InvokeAsync(FunctionCall call) => new AppStartReturnType
    {
        Profile = await profiles.GetAsync(call.UserId),
        PlayerBest = await bests.CurrentAsync(call.UserId),
        PendingPrizes = await prizes.PendingAsync(call.UserId),
    };
}
