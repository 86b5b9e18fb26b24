/*
 * Exercises profile writes through the function endpoints with signed-in clients. Write builds the
 * request data, and the tests send it either through ResultAsync, when the result is wanted, or
 * through CallAsync, when the status and the error are looked at. The version number sent with a
 * write has to match the stored one unless the write is forced, and each accepted write raises the
 * stored number by one. The tests start from a new user at version 0, so the numbers they pass
 * follow from the writes made before.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>The profile: versions, stale writes, merges, and that only the token's user is ever written.</summary>
public sealed class ProfileTests
{
    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Versions_rise_per_write_and_a_stale_write_is_refused_with_the_current_version(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine);
        using var client = await backend.NewClient().SignInAsync();

        var start = (await client.ResultAsync("app_start"))["profile"]!;
        Assert.Equal(0, (int)start["version_number"]!);
        Assert.Null(start["nickname"]);
        Assert.Equal(client.UserId, (string)start["id"]!);

        var first = (await client.ResultAsync("update_game_profile", Write(0, extra: new JsonObject { ["PlayerData"] = "a" })))["profile"]!;
        Assert.Equal(1, (int)first["version_number"]!);

        // The stored version is now 1, so 0 is stale. The refusal carries the current version in
        // its details, which lets a client catch up without another read.
        var stale = await client.CallAsync("update_game_profile", Write(0, extra: new JsonObject { ["PlayerData"] = "b" }));
        Assert.Equal(HttpStatusCode.BadRequest, stale.Status);
        Assert.Equal("FAILED_PRECONDITION", stale.ErrorStatus);
        Assert.Equal(1, (int)stale.Body!["error"]!["details"]!["version_number"]!);
        // A number ahead of the stored one is refused as well: the check is for equality, not for
        // being too old.
        var ahead = await client.CallAsync("update_game_profile", Write(7));
        Assert.Equal("FAILED_PRECONDITION", ahead.ErrorStatus);

        // Force skips the comparison, but the new number still comes from the stored one: 1
        // becomes 2, whatever version was sent.
        var forced = (await client.ResultAsync("update_game_profile", Write(0, force: true, extra: new JsonObject { ["PlayerData"] = "c" })))["profile"]!;
        Assert.Equal(2, (int)forced["version_number"]!);
        Assert.Equal("c", (string)(await client.ResultAsync("get_game_profile"))["profile"]!["extra_data"]!["PlayerData"]!);
    }

    [Fact]
    public async Task A_partial_write_merges_top_level_members_and_a_full_one_replaces()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = await backend.NewClient().SignInAsync();
        await client.ResultAsync("update_game_profile", Write(0, partial: true, extra: new JsonObject { ["PlayerData"] = "p", ["AcknowledgedPrizes"] = "[]", ["Other"] = new JsonObject { ["x"] = 1 } }));

        // Three rules show in one merge: PlayerData is not sent and stays, AcknowledgedPrizes is
        // replaced, and Other is sent as null and disappears. The prize list is a string that
        // holds JSON, so it is swapped whole and not merged.
        var merged = (await client.ResultAsync("update_game_profile", Write(1, partial: true, extra: new JsonObject { ["AcknowledgedPrizes"] = "[\"a\"]", ["Other"] = null })))["profile"]!["extra_data"]!;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"PlayerData":"p","AcknowledgedPrizes":"[\"a\"]"}"""), merged), merged.ToJsonString());

        // No extra_data is sent here, so the stored members must survive a write that touches the
        // nickname alone.
        var nickname = (await client.ResultAsync("update_game_profile", Write(2, partial: true, nickname: "Ann")))["profile"]!;
        Assert.Equal("Ann", (string)nickname["nickname"]!);
        Assert.True(JsonNode.DeepEquals(merged, nickname["extra_data"]));

        // A full write replaces extra_data as a whole, yet a nickname that is not sent keeps its
        // value.
        var replaced = (await client.ResultAsync("update_game_profile", Write(3, partial: false, extra: new JsonObject { ["Only"] = true })))["profile"]!;
        Assert.Equal("""{"Only":true}""", replaced["extra_data"]!.ToJsonString());
        Assert.Equal("Ann", (string)replaced["nickname"]!);
    }

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Of_two_concurrent_writes_on_one_version_one_wins_and_the_other_conflicts(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine);
        using var client = await backend.NewClient().SignInAsync();
        await client.ResultAsync("app_start");

        for (var round = 0; round < 5; round++)
        {
            var version = (int)(await client.ResultAsync("get_game_profile"))["profile"]!["version_number"]!;
            // Both writes carry the same version but different members. They could be merged
            // without loss, and still the version alone decides, so exactly one gets through.
            var answers = await Task.WhenAll(
                client.CallAsync("update_game_profile", Write(version, partial: true, extra: new JsonObject { ["A"] = round })),
                client.CallAsync("update_game_profile", Write(version, partial: true, extra: new JsonObject { ["B"] = round })));

            Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
            var loser = Assert.Single(answers, answer => answer.Status != HttpStatusCode.OK);
            Assert.Equal("FAILED_PRECONDITION", loser.ErrorStatus);
            // The loser is told the version the winner made. In round 0 both send 0, the winner
            // stores 1 and the loser's details say 1.
            Assert.Equal(version + 1, (int)loser.Body!["error"]!["details"]!["version_number"]!);
        }

        // Forced writes that race are applied one on top of the other: neither member is lost.
        var current = (int)(await client.ResultAsync("get_game_profile"))["profile"]!["version_number"]!;
        // Five rounds have brought the version to 5, so the 0 sent here would be refused without
        // force. Four forced writes then end at 9, each adding its own member, F0 to F3.
        var forced = await Task.WhenAll(Enumerable.Range(0, 4).Select(i =>
            client.CallAsync("update_game_profile", Write(0, force: true, partial: true, extra: new JsonObject { ["F" + i] = i }))));
        Assert.All(forced, answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
        var final = (await client.ResultAsync("get_game_profile"))["profile"]!;
        Assert.Equal(current + 4, (int)final["version_number"]!);
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotNull(final["extra_data"]!["F" + i]));
    }

    [Fact]
    public async Task A_user_id_in_the_payload_never_reaches_another_user()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var victim = await backend.NewClient().SignInAsync();
        using var attacker = await backend.NewClient().SignInAsync();
        await victim.ResultAsync("app_start");

        // The other user's id is sent under three names. The write must still land on the profile
        // of the caller's token, and version 0 is right for both users, so a version conflict
        // cannot hide a wrong target.
        var data = Write(0, nickname: "Mallory", extra: new JsonObject { ["PlayerData"] = "stolen" });
        data["user_id"] = victim.UserId;
        data["id"] = victim.UserId;
        data["uid"] = victim.UserId;
        var written = (await attacker.ResultAsync("update_game_profile", data))["profile"]!;

        Assert.Equal(attacker.UserId, (string)written["id"]!);
        var untouched = (await victim.ResultAsync("get_game_profile"))["profile"]!;
        Assert.Null(untouched["nickname"]);
        Assert.Equal(0, (int)untouched["version_number"]!);
    }

    /// <summary>
    /// The pairs mark the edges of the rule. Three letters pass while two or seventeen fail; a
    /// space inside passes but one at either end fails; emoji, tabs, zero-width spaces and markup
    /// fail. Scunthorpe must pass although it contains a listed kind of word, while changed case or
    /// dots between the letters must not hide one.
    /// </summary>
    [Theory]
    [InlineData("Ann", true)]
    [InlineData("Jürgen_99", true)]
    [InlineData("José-María", true)]
    [InlineData("Ёлка.2", true)]
    [InlineData("ひなた", true)]
    [InlineData("नमस्ते", true)]
    [InlineData("Big Shot", true)]
    [InlineData("Scunthorpe", true)]
    [InlineData("ab", false)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData(" Ann", false)]
    [InlineData("Ann ", false)]
    [InlineData("<b>Ann</b>", false)]
    [InlineData("Ann😀", false)]
    [InlineData("a\tb", false)]
    [InlineData("Ann\u200Bx", false)]
    [InlineData("shit", false)]
    [InlineData("Big SHIT", false)]
    [InlineData("s.h.i.t", false)]
    [InlineData("Scheiße", false)]
    public async Task Nicknames_are_checked_on_the_server(string nickname, bool accepted)
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = await backend.NewClient().SignInAsync();

        var answer = await client.CallAsync("update_game_profile", Write(0, nickname: nickname));

        if (accepted)
        {
            Assert.True(answer.Status == HttpStatusCode.OK, answer.Text);
            // An accepted name has to come back exactly as it was sent, with no trimming or
            // rewriting.
            Assert.Equal(nickname, (string)answer.Body!["result"]!["profile"]!["nickname"]!);
        }
        else
        {
            Assert.Equal("INVALID_ARGUMENT", answer.ErrorStatus);
        }
    }

    [Fact]
    public async Task A_profanity_list_in_the_data_folder_replaces_the_shipped_one()
    {
        await using var first = await BackendFactory.CreateAsync(Engine.Sqlite);
        // The file is written after CreateAsync has returned, so this test depends on the list
        // being read later than that, and on no nickname being checked before.
        File.WriteAllText(Path.Combine(first.DataFolder!, "profanity.txt"), "# ours\nbanana\n");
        using var client = await first.NewClient().SignInAsync();

        // The entry is lower case and the name is two words, so the match has to ignore case and
        // look at the words of a name.
        Assert.Equal("INVALID_ARGUMENT", (await client.CallAsync("update_game_profile", Write(0, nickname: "Banana Joe"))).ErrorStatus);
        // A word refused under the shipped list now passes, which shows replacement and not
        // addition. The refused write before it changed nothing, so version 0 still fits.
        Assert.Equal(HttpStatusCode.OK, (await client.CallAsync("update_game_profile", Write(0, nickname: "shit"))).Status);
    }

    /// <summary>
    /// Nickname and extra are left out of the data when null instead of being sent as JSON null,
    /// because a missing member means "keep". Partial defaults to true, so a test of full
    /// replacement has to pass false.
    /// </summary>
    private static JsonObject Write(int version, bool force = false, bool partial = true, string? nickname = null, JsonObject? extra = null)
    {
        var data = new JsonObject { ["version_number"] = version, ["force_update"] = force, ["partial_update"] = partial };
        if (nickname is not null)
        {
            data["nickname"] = nickname;
        }

        if (extra is not null)
        {
            data["extra_data"] = extra;
        }

        return data;
    }
}
