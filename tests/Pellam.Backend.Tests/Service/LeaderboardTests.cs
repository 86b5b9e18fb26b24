/*
 * Plays whole leaderboard seasons through the service's functions: posting stats, reading boards,
 * closing a season, and collecting and acknowledging prizes. A ManualClock starts on a Wednesday
 * and is moved by hand, so times, tie-breaks and season ends are exact. Most tests use SMALL_BOARD
 * with three rows, where a caller outside the top three gets the own row as a fourth. Results are
 * read from get_leaderboard for the boards, from app_start for the own best and the pending
 * prizes, and from the answer to a post. A separate test checks the week calculation without a
 * backend.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pellam.Backend.Leaderboards;
using Pellam.Backend.Tests.Support;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Tests.Service;

/// <summary>Bests, ranking, weekly seasons, prizes and their acknowledgement.</summary>
public sealed class LeaderboardTests
{
    // Three rows a board, so the caller's own row is appended early.
    private const string SMALL_BOARD = """
        {"leaderboards": [{"leaderboard_slug": "points_weekly", "stats_name": "points", "max_entries": 3, "prizes": [
            {"prize_text": "first", "criteria": {"Rule": "RANK", "Value": 1}, "items": [{"object_id": "Gold", "value": 1}]},
            {"prize_text": "podium", "criteria": {"Rule": "RANK_BETWEEN_INCLUSIVE", "Value": [2, 3]}, "items": [{"object_id": "Silver", "value": 1}]},
            {"prize_text": "fifty", "criteria": {"Rule": "SCORE_BETTER_EQUAL", "Value": 50}, "items": [{"object_id": "Candy", "object_name": "Candy", "value": 2}]}
        ]}]}
        """;

    // A Wednesday: the season runs to Monday 12 January 00:00 UTC.
    private static readonly DateTimeOffset Wednesday = new(2026, 1, 7, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Rows_rank_by_value_then_earliest_time_with_shared_ranks_and_the_own_row_appended(Engine engine)
    {
        var clock = new ManualClock(Wednesday);
        await using var backend = await BackendFactory.CreateAsync(engine, clock: clock, leaderboards: SMALL_BOARD);
        var players = new List<BackendClient>();
        // The two tens tie, and the minute between posts decides which comes first. The scores
        // rank 1, 1, 3, 4 and 5.
        foreach (var points in new[] { 10, 10, 8, 5, 3 })
        {
            var player = await backend.NewClient().SignInAsync();
            await player.ResultAsync("update_player_stats", Stats(points));
            players.Add(player);
            clock.Advance(TimeSpan.FromMinutes(1));
        }

        // The last player, with 3 points, is outside the three rows and so sees a fourth row.
        var answer = await players[4].ResultAsync("get_leaderboard");
        var seenByLast = answer["current"]!["points_weekly"]!;
        var rows = seenByLast["entries"]!.AsArray();
        // The row with 5 points at rank 4 is missing, since only the top three and the caller's
        // own row are sent. The shared rank 1 is followed by 3, not 2.
        Assert.Equal(
            [(players[0].UserId, 1L, 10.0), (players[1].UserId, 1L, 10.0), (players[2].UserId, 3L, 8.0), (players[4].UserId, 5L, 3.0)],
            rows.Select(row => ((string?)row!["user_id"], (long)row["rank"]!, (double)row["stats_value"]!)));
        Assert.Equal(1, (long)seenByLast["season_number"]!);
        Assert.Equal("2026-01-05T00:00:00+00:00", (string)seenByLast["season_starts_at"]!);
        Assert.Equal("2026-01-12T00:00:00+00:00", (string)seenByLast["season_ends_at"]!);
        Assert.False((bool)seenByLast["is_finalised"]!);
        Assert.Equal(3, seenByLast["prizes"]!.AsArray().Count);

        // The answer is exactly the wire record: decoding and writing it again changes nothing.
        var decoded = GetLeaderboardReturnData.FromJson(answer.ToJsonString())!;
        Assert.True(JsonNode.DeepEquals(answer, JsonNode.Parse(decoded.ToJson())), answer.ToJsonString());
        // Item 1 is the podium prize, whose criteria hold a pair of numbers instead of one. This
        // shows that the rule name survives decoding.
        Assert.Equal(Rule.RankBetweenInclusive, decoded.Current!["points_weekly"].Prizes![1].Criteria!.Rule);

        // A caller already among the top rows must not appear a second time.
        var seenByFirst = (await players[0].ResultAsync("get_leaderboard"))["current"]!["points_weekly"]!;
        Assert.Equal(3, seenByFirst["entries"]!.AsArray().Count);

        // The board shows rows of other players, so none of their tokens may slip into it.
        var text = seenByLast.ToJsonString();
        foreach (var player in players)
        {
            Assert.DoesNotContain(player.AccessToken!, text);
            Assert.DoesNotContain(player.RefreshToken!, text);
        }
    }

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Own_rows_read_at_the_same_moment_each_reach_their_own_caller_fresh(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine, clock: new ManualClock(Wednesday), leaderboards: SMALL_BOARD);
        // Player i starts with 100 - i points, so the scores run from 100 down to 61 without ties.
        var players = new BackendClient[40];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = await backend.NewClient().SignInAsync();
            await players[i].ResultAsync("update_player_stats", Stats(100 - i));
        }

        using var silent = await backend.NewClient().SignInAsync();
        // Loads the top rows before the rush, so the ranks below can be reckoned from the starting
        // scores.
        await players[0].ResultAsync("get_leaderboard");

        // Half raise their best and read at once, all at the same moment: reads gathered into one query must
        // still see the post that came before them, and hand every caller its own row. Ranks count the others
        // as the top rows read first saw them.
        int Fresh(int i) => 100 - i + (i % 2);
        var seen = await Task.WhenAll(players.Select(async (player, i) =>
        {
            await player.ResultAsync("update_player_stats", Stats(Fresh(i)));
            var entries = (await player.ResultAsync("get_leaderboard"))["current"]!["points_weekly"]!["entries"]!.AsArray();
            // The own row is appended at the end, so the last entry belongs to the caller when the
            // caller is outside the top three.
            return entries[^1]!;
        }));
        // Starts at 3 because players 0 to 2 are in the top rows, where the last entry need not be
        // their own.
        for (var i = 3; i < players.Length; i++)
        {
            // Counts starting scores above the caller's fresh one. Player 5 rises from 95 to 96;
            // 100, 99, 98 and 97 are higher, so the expected rank is 5.
            var higher = Enumerable.Range(0, players.Length).Count(j => 100 - j > Fresh(i));
            Assert.Equal(
                (players[i].UserId, (double)Fresh(i), 1L + higher),
                ((string?)seen[i]["user_id"], (double)seen[i]["stats_value"]!, (long)seen[i]["rank"]!));
        }

        // Someone who never posted has no row to append and gets just the three.
        var none = (await silent.ResultAsync("get_leaderboard"))["current"]!["points_weekly"]!["entries"]!.AsArray();
        Assert.Equal(3, none.Count);
    }

    [Fact]
    public async Task A_lower_or_equal_post_keeps_the_best_and_its_time()
    {
        var clock = new ManualClock(Wednesday);
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite, clock: clock);
        using var player = await backend.NewClient().SignInAsync();

        // The posts run 8 at 12:00, 6 and 8 at 12:05, and 9 at 12:10.
        var first = Best(await player.ResultAsync("update_player_stats", Stats(8)));
        clock.Advance(TimeSpan.FromMinutes(5));
        var lower = Best(await player.ResultAsync("update_player_stats", Stats(6)));
        var equal = Best(await player.ResultAsync("update_player_stats", Stats(8)));
        clock.Advance(TimeSpan.FromMinutes(5));
        var higher = Best(await player.ResultAsync("update_player_stats", Stats(9)));

        Assert.Equal((true, 8.0), ((bool)first["is_new_best"]!, (double)first["stats_value"]!));
        // The answer to a lower post carries the best that was kept, with its first time, not the
        // value just sent.
        Assert.Equal((false, 8.0, (string?)first["scored_at"]), ((bool)lower["is_new_best"]!, (double)lower["stats_value"]!, (string?)lower["scored_at"]));
        // An equal score must not renew the time either, because the earlier time wins a tie and
        // repeating a score would cost the player that place.
        Assert.Equal((false, (string?)first["scored_at"]), ((bool)equal["is_new_best"]!, (string?)equal["scored_at"]));
        Assert.Equal((true, 9.0, "2026-01-07T12:10:00+00:00"), ((bool)higher["is_new_best"]!, (double)higher["stats_value"]!, (string?)higher["scored_at"]));
        Assert.Equal("points_weekly", (string)higher["leaderboard_slug"]!);

        var start = await player.ResultAsync("app_start");
        Assert.Equal(9.0, (double)start["player_best"]![0]!["stats_value"]!);
    }

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task A_season_that_ran_out_awards_prizes_by_tier_and_acknowledging_is_idempotent_and_own_only(Engine engine)
    {
        var clock = new ManualClock(Wednesday);
        await using var backend = await BackendFactory.CreateAsync(engine, clock: clock, leaderboards: SMALL_BOARD);
        var players = new List<BackendClient>();
        // These rank 1, 2, 2, 4 and 5, which gives one player or more for each prize tier and one
        // player for none.
        foreach (var points in new[] { 70, 60, 60, 55, 4 })
        {
            var player = await backend.NewClient().SignInAsync();
            await player.ResultAsync("update_player_stats", Stats(points));
            players.Add(player);
        }

        // One second past Monday midnight the first season is over. No one closes it explicitly;
        // the next requests must find it ended.
        clock.Set(new DateTimeOffset(2026, 1, 12, 0, 0, 1, TimeSpan.Zero));
        var pending = new List<JsonArray>();
        foreach (var player in players)
        {
            // Days later the access tokens have run out; the refresh tokens have not.
            Assert.Equal(HttpStatusCode.Unauthorized, (await player.CallAsync("app_start")).Status);
            await player.RefreshAsync();
            var start = await player.ResultAsync("app_start");
            // Bests belong to the running season, so the new one starts without any.
            Assert.Empty(start["player_best"]!.AsArray());
            pending.Add(start["pending_prizes"]!.AsArray());
        }

        // The 70 also satisfies the tier for 50 points but receives just the Gold, as the check
        // for a single prize below confirms. The 55 is fourth, misses the podium and gets Candy.
        // The 4 gets nothing.
        Assert.Equal(
            ["Gold", "Silver", "Silver", "Candy", null],
            pending.Select(list => list.Count == 0 ? null : (string?)list[0]!["object_id"]));
        var gold = pending[0][0]!;
        // The prize keeps the season, score and rank it was won with, although season 2 is already
        // running.
        Assert.Equal((1L, 70.0, 1L), ((long)gold["season_number"]!, (double)gold["leaderboard_entry"]!["stats_value"]!, (long)gold["leaderboard_entry"]!["rank"]!));
        Assert.Equal(2.0, (double)pending[3][0]!["value"]!);
        Assert.Equal(2L, (long)pending[2][0]!["leaderboard_entry"]!["rank"]!);

        var boards = await players[0].ResultAsync("get_leaderboard");
        Assert.True((bool)boards["previous"]!["points_weekly"]!["is_finalised"]!);
        Assert.Equal(70.0, (double)boards["previous"]!["points_weekly"]!["entries"]![0]!["stats_value"]!);
        Assert.Equal(2, (long)boards["current"]!["points_weekly"]!["season_number"]!);
        // The new season runs to the following Monday, 19 January.
        Assert.Equal("2026-01-19T00:00:00+00:00", (string)boards["current"]!["points_weekly"]!["season_ends_at"]!);
        Assert.Empty(boards["current"]!["points_weekly"]!["entries"]!.AsArray());

        // Someone else's prize id is ignored and answered like an unknown one.
        var goldId = (string)gold["id"]!;
        var foreign = await players[1].ResultAsync("acknowledge_prizes", new JsonObject { ["prize_id_list"] = new JsonArray(goldId) });
        var unknown = await players[1].ResultAsync("acknowledge_prizes", new JsonObject { ["prize_id_list"] = new JsonArray("no-such-prize") });
        Assert.Equal(unknown.ToJsonString(), foreign.ToJsonString());
        // The attempt by the other player must leave the Gold pending for its owner.
        Assert.Single((await players[0].ResultAsync("app_start"))["pending_prizes"]!.AsArray());

        // The id is given twice in one call and the call is made twice. Both forms of repetition
        // must still report success.
        for (var i = 0; i < 2; i++)
        {
            var acknowledged = await players[0].ResultAsync("acknowledge_prizes", new JsonObject { ["prize_id_list"] = new JsonArray(goldId, goldId) });
            Assert.True((bool)acknowledged["success"]!);
        }

        Assert.Empty((await players[0].ResultAsync("app_start"))["pending_prizes"]!.AsArray());
        // Acknowledging touches only the caller's prize; the Silver of the second player is still
        // waiting.
        Assert.Single((await players[1].ResultAsync("app_start"))["pending_prizes"]!.AsArray());
    }

    [Fact]
    public async Task Close_season_needs_the_admin_key_and_this_machine()
    {
        var clock = new ManualClock(Wednesday);
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite, clock: clock, leaderboards: SMALL_BOARD);
        using var player = await backend.NewClient().SignInAsync();
        await player.ResultAsync("update_player_stats", Stats(12));
        // With SQLite the key is a file in the data folder, so the test reads it there as an
        // operator on the machine would.
        var key = File.ReadAllText(Path.Combine(backend.DataFolder!, "admin.key"));

        // No key, a wrong key, and the right key from a remote address: the answer is the same 403
        // for all three.
        foreach (var headers in new[]
        {
            new Dictionary<string, string>(),
            new Dictionary<string, string> { ["X-Admin-Key"] = "wrong" },
            new Dictionary<string, string> { ["X-Admin-Key"] = key, [BackendFactory.REMOTE_HEADER] = "203.0.113.5" },
        })
        {
            var refused = await player.PostAsync("/admin/close-season", new JsonObject(), headers: headers);
            Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
            Assert.Equal("PERMISSION_DENIED", refused.ErrorStatus);
        }

        // No prize is pending yet, so the refused calls did not close the season after all.
        Assert.Empty((await player.ResultAsync("app_start"))["pending_prizes"]!.AsArray());
        var closed = await player.PostAsync("/admin/close-season", new JsonObject(), headers: new Dictionary<string, string> { ["X-Admin-Key"] = key, [BackendFactory.REMOTE_HEADER] = "127.0.0.1" });
        Assert.Equal(HttpStatusCode.OK, closed.Status);

        // A lone player with 12 points is first and gets the Gold as soon as the season closes.
        Assert.Equal("Gold", (string)(await player.ResultAsync("app_start"))["pending_prizes"]![0]!["object_id"]!);
        var boards = await player.ResultAsync("get_leaderboard");
        // Closing early ends the season at the clock's present time, and the next begins at that
        // same instant without a gap. Its end stays on the regular Monday, so it is shorter than a
        // week.
        Assert.Equal("2026-01-07T12:00:00+00:00", (string)boards["previous"]!["points_weekly"]!["season_ends_at"]!);
        Assert.Equal("2026-01-07T12:00:00+00:00", (string)boards["current"]!["points_weekly"]!["season_starts_at"]!);
        Assert.Equal("2026-01-12T00:00:00+00:00", (string)boards["current"]!["points_weekly"]!["season_ends_at"]!);
    }

    /// <summary>
    /// Monday midnight starts its own week, and one second earlier belongs to the week before.
    /// 23:00 at -02:00 is 01:00 UTC on Monday, so the offset is applied first. The last case gives
    /// a start before 1970, where rounding towards zero would pick the wrong week.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05T00:00:00Z", "2026-01-05T00:00:00Z")]
    [InlineData("2026-01-04T23:59:59Z", "2025-12-29T00:00:00Z")]
    [InlineData("2026-01-11T23:00:00-02:00", "2026-01-12T00:00:00Z")]
    [InlineData("1970-01-01T00:00:00Z", "1969-12-29T00:00:00Z")]
    public void Seasons_start_on_monday_midnight_utc(string time, string weekStart) =>
        Assert.Equal(DateTimeOffset.Parse(weekStart), SeasonCalendar.WeekStart(DateTimeOffset.Parse(time)));

    private static JsonObject Stats(int points) => new() { ["stats"] = new JsonObject { ["points"] = points } };

    /// <summary>
    /// Takes the first entry, which is enough as long as the posted stat feeds a single board; an
    /// empty list throws here.
    /// </summary>
    private static JsonNode Best(JsonNode result) => result["player_best"]![0]!;
}
