using Pellam.Backend.Leaderboards;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Functions.Game;

/// <summary>
/// "acknowledge_prizes" {"prize_id_list": [...]}: the caller's own prizes among the ids stop being pending.
/// Idempotent; the answer is the same whatever the ids name.
/// </summary>
public sealed class AcknowledgePrizesFunction(PrizeStore prizes) : IBackendFunction
{
    private const int MAX_IDS = 200;
    private const int MAX_ID_LENGTH = 64;

    public string Name => "acknowledge_prizes";

    public async Task<object?> InvokeAsync(FunctionCall call)
    {
        var ids = call.Data.RequiredTextList("prize_id_list", MAX_IDS, MAX_ID_LENGTH);
        await prizes.AcknowledgeAsync(call.UserId, ids);
        return new GetAcknowledgePrizesReturnType { Success = true };
    }
}
