/*
 * Tests how stored player values select a monetization tier, and how the tier selects the ad
 * criteria that apply. The JSON constants are written to a content folder, which the test world
 * loads; values, tiers, profile, criteria and selector refer to one another by name. A profile
 * takes the first tier in its list whose own conditions and parent's conditions hold, and changes
 * tier as soon as a value changes. Stored values must be set before StartGame when a test wants
 * them as the starting state.
 */
using Tallowick.Monetization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Monetization;

public sealed class MonetizationProfileTests
{
    /// <summary>
    /// The id matters beyond the lookup: the value is stored under "MonetizationProfileValue"
    /// followed by it, here MonetizationProfileValue9501.
    /// </summary>
    private const string Values = """
        { "type": "RewardedAdsWatchedProfileValue", "assets": [ { "id": 9501, "name": "Rewarded Watched" } ] }
        """;

    private const string Flags = """
        { "type": "BoolProfileValue", "assets": [ { "id": 9502, "name": "Member" }, { "id": 9503, "name": "Supporter" } ] }
        """;

    /// <summary>
    /// "Missing" compares a value that does not exist with 0, so it would pass if an absent value
    /// were read as 0. "Everyone" has no conditions and therefore holds for any player, which makes
    /// it the fallback at the end of the profile.
    /// </summary>
    private const string Tiers = """
        {
          "type": "MonetizationTier",
          "assets": [
            { "name": "Members", "conditions": [ { "key": "Member", "mode": "Equal", "valueType": "bool", "value": true } ] },
            { "name": "Generous Members", "parent": "Members",
              "conditions": [ { "key": "Rewarded Watched", "mode": "GreaterThan", "valueType": "int", "value": 4 } ] },
            { "name": "Generous", "conditions": [ { "key": "Rewarded Watched", "mode": "GreaterThan", "valueType": "int", "value": 4 } ] },
            { "name": "Missing", "conditions": [ { "key": "No Such Value", "mode": "Equal", "valueType": "int", "value": 0 } ] },
            { "name": "Everyone" }
          ]
        }
        """;

    /// <summary>
    /// Order decides the result, since the first tier that holds wins. "Members" is not listed and
    /// acts only as a parent.
    /// </summary>
    private const string Profile = """
        { "type": "MonetizationProfile", "assets": [ { "id": 9510, "name": "Profile", "tiers": ["Missing", "Generous Members", "Generous", "Everyone"] } ] }
        """;

    private const string Criteria = """
        {
          "type": "AdsCriteria",
          "assets": [
            { "name": "Generous Ads", "minimumTimeBetweenAds": 0,
              "criterias": [ { "key": "Games", "mode": "GreaterThan", "valueType": "int", "value": 4 } ] },
            { "name": "Everyone Ads", "minimumTimeBetweenAds": 0,
              "criterias": [ { "key": "Games", "mode": "GreaterThan", "valueType": "int", "value": 1 } ] }
          ]
        }
        """;

    /// <summary>
    /// "Generous Members" is in the profile but has no pair here, which the selector test relies
    /// on.
    /// </summary>
    private const string Selector = """
        {
          "type": "AdsCriteriaSelector",
          "assets": [ { "name": "Between Runs", "monetizationProfile": "Profile",
            "criteriaPair": [ { "tier": "Generous", "criteria": "Generous Ads" }, { "tier": "Everyone", "criteria": "Everyone Ads" } ] } ]
        }
        """;

    /// <summary>
    /// The caller must dispose the result, and it has to exist before the test world that loads
    /// from its path.
    /// </summary>
    private static ContentFolder Content() => new(
        ("values.json", Values), ("flags.json", Flags), ("tiers.json", Tiers), ("profile.json", Profile),
        ("criteria.json", Criteria), ("selector.json", Selector));

    /// <summary>
    /// Throws when no asset has the name, so a misspelt name fails at the lookup.
    /// </summary>
    private static T Find<T>(string name) where T : Engine.Core.DataAsset => Tallowick.Assets.AssetManager.LoadAllResources<T>().First(asset => asset.Name == name);

    [Fact]
    public void The_fifth_watched_video_moves_the_player_to_the_first_tier_that_holds_at_once()
    {
        using var content = Content();
        using var test = new TestWorld(contentPath: content.Path);
        // Four is not greater than 4, so the player starts in "Everyone", one video short of
        // "Generous".
        PersistentData.SetInt("MonetizationProfileValue9501", 4);
        test.StartGame();
        var profile = (MonetizationProfile)Key.GetKey(9510)!;
        Assert.True(MonetizationProfile.Initialized);
        Assert.Equal("Everyone", profile.Tier!.Name);

        // A new manager is enough to raise the watched event. The value counts it, going from 4 to
        // 5, and the profile changes tier without a step.
        new AdNetworkManager().InvokeOnRewardedVideoWatched();

        Assert.Equal("Generous", profile.Tier!.Name);
        Assert.Equal(5, PersistentData.GetInt("MonetizationProfileValue9501", 0));
    }

    [Fact]
    public void A_tier_whose_parent_fails_is_skipped_and_a_missing_value_fails_its_tier()
    {
        using var content = Content();
        using var test = new TestWorld(contentPath: content.Path);
        PersistentData.SetInt("MonetizationProfileValue9501", 9);
        test.StartGame();
        var profile = (MonetizationProfile)Key.GetKey(9510)!;

        // "Missing" names no value and "Generous Members" holds but its parent "Members" does not.
        Assert.Equal("Generous", profile.Tier!.Name);

        ((BoolProfileValue)Key.GetKey(9502)!).CurrentValue = true;
        // With the parent now holding, "Generous Members" passes and wins because it stands before
        // "Generous" in the list.
        Assert.Equal("Generous Members", profile.Tier!.Name);
    }

    [Fact]
    public void The_selector_checks_the_players_tier_while_increments_reach_every_tier()
    {
        using var content = Content();
        using var test = new TestWorld(contentPath: content.Path);
        test.StartGame();
        var selector = Find<AdsCriteriaSelector>("Between Runs");
        var generous = Find<AdsCriteria>("Generous Ads");
        var everyone = Find<AdsCriteria>("Everyone Ads");
        test.Host.RunFor(1);

        selector.IncrementInt("Games");
        selector.IncrementInt("Games");
        // No videos have been watched, so the tier is "Everyone". Its criteria need more than 1
        // game, and 2 pass.
        Assert.Same(everyone, selector.GetCriteriaBasedOnTier());
        Assert.True(selector.CheckCriterias());
        // The other tier's criteria were counted too, so a player who changes tier keeps the games
        // already played.
        Assert.Equal(2, generous.data["Games"]);

        ((IntProfileValue)Key.GetKey(9501)!).CurrentValue = 5;
        Assert.Same(generous, selector.GetCriteriaBasedOnTier());
        // The same 2 games are now measured against "above 4" and fail.
        Assert.False(selector.CheckCriterias());

        // A tier with no pair shows nothing.
        ((BoolProfileValue)Key.GetKey(9502)!).CurrentValue = true;
        // Membership moves the player to "Generous Members", which has no pair, so there are no
        // criteria to check and the answer is false.
        Assert.Null(selector.GetCriteriaBasedOnTier());
        Assert.False(selector.CheckCriterias());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_flag_reads_true_only_when_it_is_one(int stored, bool expected)
    {
        using var content = Content();
        using var test = new TestWorld(contentPath: content.Path);
        // The number is written directly, since a flag set through its property could not hold 2.
        // Values other than 1 must read as false.
        PersistentData.SetInt("MonetizationProfileValue9503", stored);
        test.StartGame();
        Assert.Equal(expected, ((BoolProfileValue)Key.GetKey(9503)!).CurrentValue);
    }

    [Fact]
    public void Profile_values_travel_through_cloud_save_by_their_stored_entry()
    {
        using var content = Content();
        using var test = new TestWorld(contentPath: content.Path);
        test.StartGame();
        var watched = (IntProfileValue)Key.GetKey(9501)!;
        var member = (BoolProfileValue)Key.GetKey(9502)!;
        watched.CurrentValue = 7;
        member.CurrentValue = true;
        var map = new Dictionary<string, SaveDataKeyValuePair>();
        watched.GetSaveData(map);
        member.GetSaveData(map);
        // The map is keyed by the stored entry's name, while the pair carries the asset's name and
        // value.
        Assert.Equal(new SaveDataKeyValuePair("Rewarded Watched", 7), map["MonetizationProfileValue9501"]);

        // Going through JSON shows that the entries can still be read after being saved as text.
        var json = System.Text.Json.JsonSerializer.Serialize(map);
        var back = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, SaveDataKeyValuePair>>(json)!;
        // Both values are cleared first, so 7 and true can only come from the restored map.
        watched.CurrentValue = 0;
        member.CurrentValue = false;
        watched.SetSaveData(back);
        member.SetSaveData(back);
        Assert.Equal(7, watched.CurrentValue);
        Assert.True(member.CurrentValue);

        watched.SetSaveData(new Dictionary<string, SaveDataKeyValuePair>());
        // A save without this entry puts the value back to its default; it does not keep the
        // earlier 7.
        Assert.Equal(watched.defaultValue, watched.CurrentValue);
    }

    [Fact]
    public void Tiers_whose_parents_loop_are_refused_at_load()
    {
        // A has parent B and B has parent A, so following parents would never end.
        using var content = new ContentFolder(("tiers.json", """
            { "type": "MonetizationTier", "assets": [ { "name": "A", "parent": "B" }, { "name": "B", "parent": "A" } ] }
            """));
        // The exception comes from building the world, before any game starts. Dispose matters
        // only if loading wrongly succeeds.
        var problem = Assert.Throws<Tallowick.Assets.AssetLoadException>(() => new TestWorld(contentPath: content.Path).Dispose());
        Assert.Contains("loop", problem.Message, StringComparison.Ordinal);
    }
}
