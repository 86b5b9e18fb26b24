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
    private static readonly byte[] Comma = ","u8.ToArray();

    private readonly Dictionary<string, byte[]> prizes = PrizesOf(catalogue);

    public string Name => "get_leaderboard";

    public async Task<object?> InvokeAsync(FunctionCall call)
    {
        var answer = new LeaderboardAnswer();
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

    private async Task<LeaderboardView> ReadAsync(LeaderboardDefinition board, Season season, string userId)
    {
        var top = await store.TopAsync(board.Slug, season.SeasonNumber, board.MaxEntries);
        var listed = false;
        foreach (var row in top.Rows)
        {
            listed |= row.UserId == userId;
        }

        var entries = top.EntriesJson;
        if (!listed && await store.OwnRowAsync(board.Slug, season.SeasonNumber, userId) is { } own)
        {
            entries = Append(top.EntriesJson, JsonSerializer.SerializeToUtf8Bytes(own.ToEntry(), RecordJson.Settings));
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
            EntriesJson = entries,
            PrizesJson = prizes[board.Slug],
        };
    }

    /// <summary>The array <paramref name="array"/> with <paramref name="item"/> as its last element.</summary>
    private static byte[] Append(byte[] array, byte[] item)
    {
        var empty = array.Length == 2;
        var joined = new byte[array.Length - 1 + (empty ? 0 : Comma.Length) + item.Length + 1];
        array.AsSpan(0, array.Length - 1).CopyTo(joined);
        var at = array.Length - 1;
        if (!empty)
        {
            Comma.CopyTo(joined.AsSpan(at));
            at += Comma.Length;
        }

        item.CopyTo(joined.AsSpan(at));
        joined[^1] = (byte)']';
        return joined;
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
