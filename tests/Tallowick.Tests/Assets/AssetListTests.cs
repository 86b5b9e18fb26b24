/*
 * Pins down the JSON form of AssetList using strings alone. Text from ToJson must survive
 * FromJson, and hand-edited text with comments or stray commas is still accepted. Text of the
 * wrong shape has to surface as a JsonException, which lets callers handle one kind of failure.
 */
using System.Text.Json;
using Tallowick.Backend.Content;

namespace Tallowick.Tests.Assets;

public sealed class AssetListTests
{
    [Fact]
    public void A_list_reads_back_as_it_was_written()
    {
        var list = new AssetList { manifestVersion = 7, manifestSha256 = "ab12" };
        list.SetVersion("items", 3, "cd34");
        list.SetVersion("texts.patch", 1);

        var read = AssetList.FromJson(list.ToJson());

        Assert.Equal(7u, read.manifestVersion);
        Assert.Equal("ab12", read.manifestSha256);
        // The variant is not passed to SetVersion, so it has to come from the path: "items" gives
        // "" and "texts.patch" gives ".patch".
        Assert.Equal(
            [("items", "", 3u, "cd34"), ("texts.patch", ".patch", 1u, null)],
            read.list.Select(entry => (entry.path, entry.variant, entry.version, entry.sha256)));
        Assert.DoesNotContain("sha256\": null", list.ToJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_trailing_commas_unknown_members_and_null_entries_are_accepted()
    {
        var read = AssetList.FromJson("""
            // kept by the device
            {"manifestVersion": 2, "comment": "made by hand", "list": [null, {"path": "items", "version": 4, "extra": [1]},],}
            """);

        Assert.Equal(2u, read.manifestVersion);
        Assert.Null(read.manifestSha256);
        // The null element is dropped while reading, so callers can walk the list without null
        // checks.
        var entry = Assert.Single(read.list);
        Assert.Equal(("items", "", 4u), (entry.path, entry.variant, entry.version));
    }

    /// <summary>
    /// 4294967296 is one past the largest uint and must be refused, not wrapped to 0.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"manifestVersion\": \"2\"}")]
    [InlineData("{\"manifestVersion\": -1}")]
    [InlineData("{\"manifestVersion\": 1.5}")]
    [InlineData("{\"list\": {}}")]
    [InlineData("{\"list\": [1]}")]
    [InlineData("{\"list\": [{\"path\": 3}]}")]
    [InlineData("{\"list\": [{\"version\": 4294967296}]}")]
    [InlineData("{\"list\": [")]
    [InlineData("")]
    public void Text_that_is_not_a_list_fails_as_json(string json) =>
        Assert.ThrowsAny<JsonException>(() => AssetList.FromJson(json));
}
