/*
 * Pins down how the backend records read JSON: what happens to missing members, nulls, unusual
 * casing, wrong types and dates. Each test passes a small literal to a record's FromJson and
 * checks either the resulting members or the JsonException. Where a message is compared, it is
 * compared in full, so rewording it in a converter breaks these tests.
 */
using System.Text.Json;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Pellam.Backend.Tests.Records;

public sealed class RecordDecodingTests
{
    [Fact]
    public void Missing_optional_list_decodes_as_null_but_null_in_a_required_bool_fails()
    {
        // An absent list stays null while a list sent as [] becomes an empty one, so code using
        // these records has to tell the two apart.
        var start = AppStartReturnType.FromJson("""{"pending_prizes": [], "profile": {"id": "u1"}}""")!;
        Assert.Null(start.PlayerBest);
        Assert.Empty(start.PendingPrizes!);
        Assert.Equal("u1", start.Profile!.Id);

        // The other members have proper values, which leaves the null in is_new_best as the cause
        // of the failure.
        Assert.Throws<JsonException>(() => UpdatePlayerStatsReturnData.FromJson(
            """{"player_best": [{"is_new_best": null, "leaderboard_slug": "points_weekly", "scored_at": "2026-01-05T00:00:00Z", "stats_name": "points", "stats_value": 3}]}"""));
    }

    [Fact]
    public void Null_in_an_optional_version_keeps_the_default_instead_of_failing()
    {
        // A null for the version number leaves it at 0, whereas a null nickname is simply null.
        var profile = GameProfile.FromJson("""{"version_number": null, "nickname": null}""")!;
        Assert.Equal(0, profile.VersionNumber);
        Assert.Null(profile.Nickname);
        Assert.Equal(7, GameProfile.FromJson("""{"version_number": 7}""")!.VersionNumber);
    }

    /// <summary>
    /// The value is either one integer or an array, and only the matching property is filled: [4,
    /// 10] sets IntegerArray and leaves Integer null. The third case also shows that an unknown
    /// member is skipped.
    /// </summary>
    [Theory]
    [InlineData("""{"rule": "RANK_BETWEEN_INCLUSIVE", "value": [4, 10]}""", Rule.RankBetweenInclusive, null, new long[] { 4, 10 })]
    [InlineData("""{"Rule": "RANK", "Value": 1}""", Rule.Rank, 1L, null)]
    [InlineData("""{"RULE": "RANK_LESS_EQUAL", "VALUE": 10, "other": {"x": 1}}""", Rule.RankLessEqual, 10L, null)]
    [InlineData("""{"rule": "SCORE_BETTER_EQUAL", "value": 500}""", Rule.ScoreBetterEqual, 500L, null)]
    public void Prize_criteria_read_members_whatever_their_case(string json, Rule rule, long? integer, long[]? array)
    {
        var criteria = PrizeCriteria.FromJson(json)!;
        Assert.Equal(rule, criteria.Rule);
        Assert.Equal(integer, criteria.Value.Integer);
        Assert.Equal(array, criteria.Value.IntegerArray?.ToArray());
    }

    /// <summary>
    /// Values are not coerced: a quoted "1" and a fractional 1.5 are refused, and one bad element
    /// spoils the whole array.
    /// </summary>
    [Theory]
    [InlineData("""{"rule": "RANK_ABOVE", "value": 1}""", "Cannot unmarshal type Rule")]
    [InlineData("""{"rule": "RANK", "value": "1"}""", "Cannot unmarshal type Value")]
    [InlineData("""{"rule": "RANK", "value": 1.5}""", "Cannot unmarshal type Value")]
    [InlineData("""{"rule": "RANK", "value": [1, "2"]}""", "Cannot unmarshal type Value")]
    public void Unreadable_criteria_fail_with_the_converters_message(string json, string message)
    {
        // The criteria are nested in a PrizeConfig to show that the converter's message reaches
        // the caller unchanged through the outer record.
        var error = Assert.Throws<JsonException>(() => PrizeConfig.FromJson("""{"criteria": """ + json + "}"));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The text is a raw JSON token, so strings bring their own quotes and null can be passed
    /// without them.
    /// </summary>
    [Theory]
    [InlineData("\"APPLE\"", DevicePlatform.Apple)]
    [InlineData("\"GOOGLE\"", DevicePlatform.Google)]
    [InlineData("null", null)]
    public void Platform_texts_read(string text, DevicePlatform? platform) =>
        Assert.Equal(platform, ClientInfo.FromJson("""{"device_platform": """ + text + "}")!.DevicePlatform);

    /// <summary>
    /// Platform values must match in case, unlike the member names of prize criteria, and a number
    /// is not accepted in place of a name.
    /// </summary>
    [Theory]
    [InlineData("\"apple\"")]
    [InlineData("\"WINDOWS\"")]
    [InlineData("0")]
    public void Other_platform_texts_fail(string text)
    {
        var error = Assert.Throws<JsonException>(() => ClientInfo.FromJson("""{"device_platform": """ + text + "}"));
        Assert.Equal("Cannot unmarshal type DevicePlatform", error.Message);
    }

    [Fact]
    public void Dates_without_an_offset_are_utc_and_date_like_text_in_extra_data_stays_text()
    {
        var profile = GameProfile.FromJson(
            """{"created_at": "2026-03-02T10:00:00", "last_updated_at": "2026-03-02T10:00:00+02:00", "extra_data": {"when": "2026-03-02T10:00:00Z", "n": 3, "f": 0.5, "list": [true, null], "$id": "1"}}""")!;
        // A date without an offset is taken as UTC, not as local time, so the result does not
        // depend on the machine's time zone. A given offset of +02:00 is kept, not converted.
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero), profile.CreatedAt);
        Assert.Equal(TimeSpan.FromHours(2), profile.LastUpdatedAt!.Value.Offset);
        Assert.Equal("2026-03-02T10:00:00Z", profile.ExtraData!["when"]);
        // In the untyped map whole numbers arrive as long, fractions as double and arrays as
        // lists, while "$id" is an ordinary key and not reference metadata.
        Assert.Equal(3L, profile.ExtraData["n"]);
        Assert.Equal(0.5, profile.ExtraData["f"]);
        Assert.Equal(new List<object?> { true, null }, profile.ExtraData["list"]);
        Assert.Equal("1", profile.ExtraData["$id"]);
        // 1e400 is beyond the largest double, about 1.8e308, and must fail instead of turning into
        // infinity.
        Assert.Throws<JsonException>(() => GameProfile.FromJson("""{"extra_data": {"huge": 1e400}}"""));
    }

    [Fact]
    public void Entry_without_a_value_scores_zero_and_without_a_rank_is_unranked()
    {
        var entry = LeaderboardEntry.FromJson("""{"user_id": "u"}""")!;
        // The score is text, so its fallback is "0". A missing rank gives -1, which cannot be
        // confused with a real place on the board.
        Assert.Equal("0", entry.PlayerScore);
        Assert.Equal(-1, entry.PlayerRank);
        Assert.Equal("u", entry.PlayerId);
    }

    [Fact]
    public void Error_record_reads_message_and_details()
    {
        var error = CallableError.FromJson("""{"message": "stale", "details": {"version_number": 4}}""")!;
        Assert.Equal("stale", error.ToString());
        Assert.Equal(4L, error.Details!["version_number"]);
        // The JSON literal null yields a null record and not an exception, which is why the calls
        // above need the null-forgiving mark.
        Assert.Null(CallableError.FromJson("null"));
    }
}
