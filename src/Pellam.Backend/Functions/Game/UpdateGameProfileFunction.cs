using Pellam.Backend.Profiles;
using Pellam.Backend.Protocol;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Functions.Game;

/// <summary>
/// "update_game_profile" {"version_number", "force_update", "partial_update", "nickname", "extra_data"}: writes
/// the nickname and the cloud save when the version is current (or the write is forced).
/// </summary>
public sealed class UpdateGameProfileFunction(ProfileStore profiles, Nicknames nicknames) : IBackendFunction
{
    public string Name => "update_game_profile";

    public async Task<object?> InvokeAsync(FunctionCall call)
    {
        var data = call.Data;
        var version = data.RequiredInt32("version_number");
        var nickname = data.OptionalString("nickname") is { } text ? nicknames.Check(text) : null;
        var extra = data.OptionalObject("extra_data");
        if (extra is { } document)
        {
            Payload.CheckStorable(document.Element, "extra_data");
        }

        var update = new ProfileUpdate(
            version,
            data.OptionalBool("force_update"),
            data.OptionalBool("partial_update"),
            nickname,
            extra?.Element);
        return new ReturnGameProfile { Profile = await profiles.UpdateAsync(call.UserId, update) };
    }
}
