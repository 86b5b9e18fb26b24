/*
 * Drives a weekly season change with calls that race each other, on each engine. Two players score
 * in the first week, the clock is moved past the weekend, and the winner's two starts, the other
 * player's start and a leaderboard read are sent together. The prize ids they return are compared,
 * and then one prize is acknowledged four times at once.
 */
using System.Text.Json.Nodes;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>A season rolling over while several calls arrive at once: its prizes are made once and acknowledged once.</summary>
public sealed class PrizeConcurrencyTests
{
    private static readonly DateTimeOffset Wednesday = new(2026, 1, 7, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Concurrent_calls_at_the_rollover_make_one_prize_and_concurrent_acknowledgements_settle_it_once(Engine engine)
    {
        var clock = new ManualClock(Wednesday);
        await using var backend = await BackendFactory.CreateAsync(engine, clock: clock);
        using var winner = await backend.NewClient().SignInAsync();
        using var other = await backend.NewClient().SignInAsync();
        await winner.ResultAsync("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 80 } });
        await other.ResultAsync("update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = 7 } });

        // The season ends; the winner's two devices and the other player start at the same moment.
        clock.Set(new DateTimeOffset(2026, 1, 12, 0, 0, 1, TimeSpan.Zero));
        // The clock has just jumped by more than four days, so both clients renew their tokens
        // before the race begins.
        await winner.RefreshAsync();
        await other.RefreshAsync();
        // Task.WhenAll keeps the order of its arguments: 0 and 1 are the winner's starts, 2 is the
        // other player's, 3 is the leaderboard.
        var starts = await Task.WhenAll(winner.ResultAsync("app_start"), winner.ResultAsync("app_start"), other.ResultAsync("app_start"), winner.ResultAsync("get_leaderboard"));
        var first = starts[0]["pending_prizes"]!.AsArray();
        var prize = Assert.Single(first);
        Assert.Equal((string?)prize!["id"], (string?)Assert.Single(starts[1]["pending_prizes"]!.AsArray())!["id"]);
        Assert.NotEqual((string?)prize["id"], (string?)Assert.Single(starts[2]["pending_prizes"]!.AsArray())!["id"]);
        Assert.Equal(2L, (long)starts[3]["current"]!["points_weekly"]!["season_number"]!);

        var id = (string)prize["id"]!;
        // Each call builds its own JsonArray, because a JSON node can have just one parent. All
        // four must report success, so acknowledging a settled prize again is not an error.
        var acknowledgements = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => winner.ResultAsync("acknowledge_prizes", new JsonObject { ["prize_id_list"] = new JsonArray(id) })));
        Assert.All(acknowledgements, answer => Assert.True((bool)answer["success"]!));
        Assert.Empty((await winner.ResultAsync("app_start"))["pending_prizes"]!.AsArray());
    }
}
