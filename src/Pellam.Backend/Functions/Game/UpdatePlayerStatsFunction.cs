using System.Text.Json;
using Pellam.Backend.Leaderboards;
using Pellam.Backend.Protocol;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Functions.Game;

/// <summary>
/// "update_player_stats" {"stats": {"points": N}}: N a non-negative integer; the best of each leaderboard the
/// statistic feeds is kept. An equal or lower value keeps the best and its time.
/// </summary>
public sealed class UpdatePlayerStatsFunction(LeaderboardCatalogue catalogue, PlayerBests bests) : IBackendFunction
{
    public string Name => "update_player_stats";

    public async Task<object?> InvokeAsync(FunctionCall call)
    {
        var stats = call.Data.RequiredObject("stats");
        var posted = new List<(string Name, long Value)>();
        foreach (var member in stats.Element.EnumerateObject())
        {
            if (!catalogue.IsStatistic(member.Name))
            {
                throw ApiException.Invalid($"There is no statistic \"{member.Name}\".");
            }

            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out var value) || value < 0)
            {
                throw ApiException.Invalid($"\"{member.Name}\" must be a non-negative 32-bit integer.");
            }

            posted.Add((member.Name, value));
        }

        return new UpdatePlayerStatsReturnData { PlayerBest = await bests.PostAsync(call.UserId, posted) };
    }
}
