/*
 * Answers with what ProfileStore returns for the signed-in user; the payload is never read, so
 * nothing in it can choose another player.
 */
using Pellam.Backend.Profiles;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Functions.Game;

/// <summary>"get_game_profile": the player's profile.</summary>
public sealed class GetGameProfileFunction(ProfileStore profiles) : IBackendFunction
{
    public string Name => "get_game_profile";

    public async Task<object?> InvokeAsync(FunctionCall call) =>
        new ReturnGameProfile { Profile = await profiles.GetAsync(call.UserId) };
}
