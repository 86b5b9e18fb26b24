using System.Text.Json;
using Microsoft.Extensions.Options;
using Pellam.Backend.Functions.Game;
using Pellam.Backend.Leaderboards;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Hosting;

/// <summary>
/// Runs the hot paths of posting a result and reading a leaderboard once before the server listens, so the
/// first players after a start do not queue behind compiling them, mapping their rows and preparing their
/// statements. It changes nothing: it posts into and reads a season that cannot exist, for nobody.
/// </summary>
public sealed class FunctionWarmup(LeaderboardCatalogue catalogue, LeaderboardStore store, IOptions<BackendOptions> options, ILogger<FunctionWarmup> log) : IHostedService
{
    // Seasons are numbered from 1.
    private const long NO_SEASON = -1;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (!options.Value.WarmUp)
        {
            return;
        }

        foreach (var board in catalogue.Boards)
        {
            // The season's open check refuses the post, so no row is written.
            _ = await store.PostAsync(board.Slug, NO_SEASON, "", 0, 0);
            var top = await store.TopAsync(board.Slug, NO_SEASON, board.MaxEntries);
            _ = await store.OwnRowAsync(board.Slug, NO_SEASON, "");
            var answer = new LeaderboardAnswer();
            answer.Current[board.Slug] = new LeaderboardView
            {
                LeaderboardSlug = board.Slug,
                StatsName = board.StatsName,
                LeaderboardMaxEntries = board.MaxEntries,
                SeasonNumber = NO_SEASON,
                SeasonStartsAt = top.GeneratedAt,
                SeasonEndsAt = top.GeneratedAt,
                IsFinalised = false,
                EntriesGeneratedAt = top.GeneratedAt,
                EntriesJson = top.EntriesJson,
                OwnEntryJson = JsonSerializer.SerializeToUtf8Bytes(new RankedRow().ToEntry(), RecordJson.Settings),
                PrizesJson = JsonSerializer.SerializeToUtf8Bytes(board.Prizes, RecordJson.Settings),
            };
            _ = JsonSerializer.SerializeToUtf8Bytes(answer, RecordJson.Settings);
        }

        log.LogDebug("Functions warmed up");
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
