/*
 * Pins down the JSON that the backend records write, and that it can be read back. The tests
 * compare ToJson output with exact text or fragments, expect a JsonException for values that have
 * no JSON form, and send a full leaderboard answer through ToJson and FromJson. The last test
 * covers conversion between records and plain dictionaries. Changing a member's JSON name, its
 * order or its null handling shows up here.
 */
using System.Text.Json;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Tests.Records;

public sealed class RecordWritingTests
{
    [Fact]
    public void Optional_members_are_left_out_when_null_and_required_ones_are_written()
    {
        var info = new ClientInfo { AppVersion = "1.0", DevicePlatform = DevicePlatform.Google }.ToJson();
        Assert.Equal("""{"app_version":"1.0","device_platform":"GOOGLE"}""", info);

        // A required member is written even when unset: player_best appears as null, and the
        // item's value below as 0.
        var stats = new UpdatePlayerStatsReturnData().ToJson();
        Assert.Equal("""{"player_best":null}""", stats);

        var item = new PrizeItem { ObjectId = "Hat" }.ToJson();
        Assert.Equal("""{"object_id":"Hat","value":0}""", item);
    }

    [Fact]
    public void Dates_are_written_with_their_offset()
    {
        // UTC is written as +00:00, not as Z, which matters to anything that compares the text.
        var json = new BestStatsResult { ScoredAt = new DateTimeOffset(2026, 1, 5, 8, 30, 0, TimeSpan.Zero) }.ToJson();
        Assert.Contains("\"scored_at\":\"2026-01-05T08:30:00+00:00\"", json);
    }

    [Fact]
    public void Unknown_enum_values_and_an_empty_value_cannot_be_written()
    {
        // The cast makes an enum value without a name. It must fail on writing and not go out as
        // the number 9.
        var platform = Assert.Throws<JsonException>(() => new ClientInfo { DevicePlatform = (DevicePlatform)9 }.ToJson());
        Assert.Equal("Cannot marshal type DevicePlatform", platform.Message);
        // Value is set here so that only the rule can be at fault. The next case leaves it unset,
        // holding neither an integer nor an array.
        var rule = Assert.Throws<JsonException>(() => new PrizeCriteria { Rule = (Rule)9, Value = 1 }.ToJson());
        Assert.Equal("Cannot marshal type Rule", rule.Message);
        var value = Assert.Throws<JsonException>(() => new PrizeCriteria().ToJson());
        Assert.Equal("Cannot marshal type Value", value.Message);
    }

    [Fact]
    public void A_leaderboard_answer_survives_a_round_trip()
    {
        var answer = new GetLeaderboardReturnData
        {
            Current = new()
            {
                ["points_weekly"] = new Leaderboard
                {
                    LeaderboardSlug = "points_weekly",
                    SeasonNumber = 2920,
                    SeasonEndsAt = new DateTimeOffset(2026, 1, 12, 0, 0, 0, TimeSpan.Zero),
                    Entries = [new LeaderboardEntry { Rank = 1, StatsValue = 12, UserId = "a", UserNickname = "Ann" }],
                    Prizes =
                    [
                        new PrizeConfig
                        {
                            // The list converts implicitly to the value type, as the plain 1 does
                            // in the test above.
                            Criteria = new PrizeCriteria { Rule = Rule.RankBetweenInclusive, Value = new List<long> { 2, 10 } },
                            Items = [new PrizeItem { ObjectId = "Coins100", Value = 100 }],
                        },
                    ],
                },
            },
            Previous = [],
        };

        var json = answer.ToJson();
        // Criteria members are written capitalised, unlike the snake case of the other records.
        // The reader ignores their case, so the round trip still works.
        Assert.Contains("\"criteria\":{\"Rule\":\"RANK_BETWEEN_INCLUSIVE\",\"Value\":[2,10]}", json);
        var back = GetLeaderboardReturnData.FromJson(json)!;
        var board = back.Current!["points_weekly"];
        Assert.Equal(answer.Current["points_weekly"].SeasonEndsAt, board.SeasonEndsAt);
        // PlayerNickname and PlayerRank give back what was set through UserNickname and Rank, so
        // the entry's two sets of names must stay in step.
        Assert.Equal("Ann", board.Entries![0].PlayerNickname);
        Assert.Equal(1, board.Entries[0].PlayerRank);
        Assert.Equal([2L, 10L], board.Prizes![0].Criteria!.Value.IntegerArray!);
        // An empty map must come back empty, not null.
        Assert.Empty(back.Previous!);
    }

    [Fact]
    public void Maps_and_records_convert_both_ways()
    {
        // The map is keyed by JSON names and holds the enum as its JSON text. Members that are
        // null get no key at all, so look them up with care.
        var map = new ClientInfo { GameSlug = "pellam", DevicePlatform = DevicePlatform.Apple }.AsDictionary()!;
        Assert.Equal("pellam", map["game_slug"]);
        Assert.Equal("APPLE", map["device_platform"]);
        Assert.False(map.ContainsKey("device_id"));

        // The way back uses the same JSON names as keys, and the boxed int 3 is accepted for the
        // version number.
        var profile = new Dictionary<string, object?> { ["id"] = "u", ["version_number"] = 3 }.ToObject<GameProfile>()!;
        Assert.Equal(3, profile.VersionNumber);
        Assert.Equal("u", profile.Id);
    }
}
