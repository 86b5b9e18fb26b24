using Tallowick.Backend.Data;

namespace Pellam.Backend.Leaderboards;

/// <summary>A player's best per leaderboard in the current season, as the functions report it.</summary>
public sealed class PlayerBests(LeaderboardCatalogue catalogue, SeasonStore seasons, LeaderboardStore store, TimeProvider clock)
{
    /// <summary>The player's best in every leaderboard the player has posted to this season.</summary>
    public async Task<List<BestStatsResult>> CurrentAsync(string userId)
    {
        var bests = new List<BestStatsResult>();
        foreach (var board in catalogue.Boards)
        {
            var season = await seasons.CurrentAsync(board);
            if (await store.BestAsync(board.Slug, season.SeasonNumber, userId) is { } row)
            {
                bests.Add(ToResult(board, row, false));
            }
        }

        return bests;
    }

    /// <summary>Posts each statistic to the leaderboards it feeds; the best of each of those boards after the post.</summary>
    public async Task<List<BestStatsResult>> PostAsync(string userId, IReadOnlyList<(string Name, long Value)> stats)
    {
        var bests = new List<BestStatsResult>();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var board in catalogue.Boards)
        {
            foreach (var (name, value) in stats)
            {
                if (name != board.StatsName)
                {
                    continue;
                }

                var posted = await PostOnceAsync(board, userId, value, now);
                bests.Add(ToResult(board, posted.Best, posted.Improved));
            }
        }

        return bests;
    }

    private async Task<(RankedRow Best, bool Improved)> PostOnceAsync(LeaderboardDefinition board, string userId, long value, long now)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var season = await seasons.CurrentAsync(board);
            if (await store.PostAsync(board.Slug, season.SeasonNumber, userId, value, now) is { } posted)
            {
                return posted;
            }

            // The season closed after this instance last read it: post into the one that follows.
            seasons.Forget(board);
        }

        throw new InvalidOperationException("No open season took the post.");
    }

    private static BestStatsResult ToResult(LeaderboardDefinition board, RankedRow row, bool isNewBest) => new()
    {
        IsNewBest = isNewBest,
        LeaderboardSlug = board.Slug,
        ScoredAt = DateTimeOffset.FromUnixTimeMilliseconds(row.ScoredAt),
        StatsName = board.StatsName,
        StatsValue = row.StatsValue,
    };
}
