/*
 * Builds the leaderboard answer for one caller from shared and personal parts. InvokeAsync walks
 * the catalogue's boards and has ReadAsync assemble a view for the current season and, where there
 * is one, the previous season. The top rows and the prizes are passed on as JSON bytes; only the
 * caller's own row is serialised per request.
 */
using System.Text.Json;
using Pellam.Backend.Leaderboards;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Functions.Game;

/// <summary>
/// "get_leaderboard": the current and the previous season of every leaderboard, keyed by slug: the best rows,
/// then the caller's own row when it is further down, and the prize tiers.
/// </summary>
public sealed class GetLeaderboardFunction(LeaderboardCatalogue catalogue, SeasonStore seasons, LeaderboardStore store) : IBackendFunction
{
    /// <summary>
    /// Serialised once when the function is constructed, since it is a singleton; a change to a
    /// board's prizes afterwards would not show.
    /// </summary>
    private readonly Dictionary<string, byte[]> prizes = PrizesOf(catalogue);

    public string Name => "get_leaderboard";

    public async Task<object?> InvokeAsync(FunctionCall call)
    {
        var answer = new LeaderboardAnswer();
        foreach (var board in catalogue.Boards)
        {
            answer.Current[board.Slug] = await ReadAsync(board, await seasons.CurrentAsync(board), call.UserId);
            // A board without a previous season gets no key under Previous, rather than a null
            // value.
            if (await seasons.PreviousAsync(board) is { } previous)
            {
                answer.Previous[board.Slug] = await ReadAsync(board, previous, call.UserId);
            }
        }

        return answer;
    }

    private async Task<LeaderboardView> ReadAsync(LeaderboardDefinition board, Season season, string userId)
    {
        var top = await store.TopAsync(board.Slug, season.SeasonNumber, board.MaxEntries);
        var listed = false;
        // The rows are needed only to see whether the caller is among them, as their JSON comes
        // ready in EntriesJson.
        foreach (var row in top.Rows)
        {
            listed |= row.UserId == userId;
        }

        byte[]? ownEntry = null;
        // The second read happens only for a caller outside the top rows. With MaxEntries at 100,
        // a caller ranked 40th gets a null own entry and one ranked 250th gets a row; a caller
        // with no row in the season also gets null.
        if (!listed && await store.OwnRowAsync(board.Slug, season.SeasonNumber, userId) is { } own)
        {
            ownEntry = JsonSerializer.SerializeToUtf8Bytes(own.ToEntry(), RecordJson.Settings);
        }

        return new LeaderboardView
        {
            LeaderboardSlug = board.Slug,
            StatsName = board.StatsName,
            LeaderboardMaxEntries = board.MaxEntries,
            SeasonNumber = season.SeasonNumber,
            SeasonStartsAt = DateTimeOffset.FromUnixTimeMilliseconds(season.StartsAt),
            SeasonEndsAt = DateTimeOffset.FromUnixTimeMilliseconds(season.EndsAt),
            IsFinalised = season.IsFinalised,
            EntriesGeneratedAt = top.GeneratedAt,
            EntriesJson = top.EntriesJson,
            OwnEntryJson = ownEntry,
            PrizesJson = prizes[board.Slug],
        };
    }

    private static Dictionary<string, byte[]> PrizesOf(LeaderboardCatalogue catalogue)
    {
        var prizes = new Dictionary<string, byte[]>();
        foreach (var board in catalogue.Boards)
        {
            prizes[board.Slug] = JsonSerializer.SerializeToUtf8Bytes(board.Prizes, RecordJson.Settings);
        }

        return prizes;
    }
}
