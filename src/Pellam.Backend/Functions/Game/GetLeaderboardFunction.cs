using Pellam.Backend.Leaderboards;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Functions.Game;

/// <summary>
/// "get_leaderboard": the current and the previous season of every leaderboard, keyed by slug: the best rows,
/// then the caller's own row when it is further down, and the prize tiers.
/// </summary>
public sealed class GetLeaderboardFunction(LeaderboardCatalogue catalogue, SeasonStore seasons, LeaderboardStore store) : IBackendFunction
{
    public string Name => "get_leaderboard";

    public async Task<object?> InvokeAsync(FunctionCall call)
    {
        var answer = new GetLeaderboardReturnData { Current = [], Previous = [] };
        foreach (var board in catalogue.Boards)
        {
            answer.Current[board.Slug] = await ReadAsync(board, await seasons.CurrentAsync(board), call.UserId);
            if (await seasons.PreviousAsync(board) is { } previous)
            {
                answer.Previous[board.Slug] = await ReadAsync(board, previous, call.UserId);
            }
        }

        return answer;
    }

    private async Task<Leaderboard> ReadAsync(LeaderboardDefinition board, Season season, string userId)
    {
        var top = await store.TopAsync(board.Slug, season.SeasonNumber, board.MaxEntries);
        var entries = new List<LeaderboardEntry>(top.Rows.Count + 1);
        var listed = false;
        foreach (var row in top.Rows)
        {
            entries.Add(ToEntry(row));
            listed |= row.UserId == userId;
        }

        if (!listed && await store.OwnRowAsync(board.Slug, season.SeasonNumber, userId) is { } own)
        {
            entries.Add(ToEntry(own));
        }

        return new Leaderboard
        {
            LeaderboardSlug = board.Slug,
            StatsName = board.StatsName,
            LeaderboardMaxEntries = board.MaxEntries,
            SeasonNumber = season.SeasonNumber,
            SeasonStartsAt = DateTimeOffset.FromUnixTimeMilliseconds(season.StartsAt),
            SeasonEndsAt = DateTimeOffset.FromUnixTimeMilliseconds(season.EndsAt),
            IsFinalised = season.IsFinalised,
            EntriesGeneratedAt = top.GeneratedAt,
            Entries = entries,
            Prizes = board.Prizes,
        };
    }

    private static LeaderboardEntry ToEntry(RankedRow row) => new()
    {
        Rank = row.Rank,
        ScoredAt = DateTimeOffset.FromUnixTimeMilliseconds(row.ScoredAt),
        StatsValue = row.StatsValue,
        UserId = row.UserId,
        UserNickname = row.Nickname,
    };
}
