/*
 * Checks a score that keeps a separate tally for each key and cannot be saved or loaded. Some
 * tests load the asset from JSON through ScoringContent, the others build it in code inside a test
 * world. A tally is whole or fractional depending on the type of the points first added, and its
 * readers and later additions must match that kind.
 */
using Tallowick.Assets;
using Tallowick.Scoring;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scoring;

public sealed class KeyScoringTests
{
    [Fact]
    public void A_key_scoring_from_content_loads_counts_and_announces_without_ever_saving()
    {
        // saveOnChange is left at its default (on): the asset must still load and count.
        using var content = new ScoringContent(("tallies.json", """
            { "type": "KeyScoring", "assets": [ { "id": 9301, "name": "(Score) Per Gift", "defaultValue": 0 } ] }
            """), ("gifts.json", """
            { "type": "Key", "assets": [ { "id": 9302, "name": "Box" }, { "id": 9303, "name": "Ball" } ] }
            """));
        var test = content.Start();
        var tallies = Key.GetKey<KeyScoring>(9301)!;
        var box = Key.GetKey(9302)!;
        var changes = 0;
        tallies.OnScoreChanged += () => changes++;

        tallies.AddPoints(box, 3);
        tallies.AddPoints(box, 4);
        tallies.SetPoints(10);
        tallies.Reset();

        // Two additions, one set and one reset make four announcements. The reset also empties the
        // key list, and nothing may be stored although saving on change is left on.
        Assert.Equal(4, changes);
        Assert.False(PersistentData.HasKey(tallies.PrefsKey));
        Assert.Empty(tallies.Keys);
        Assert.Equal(0, test.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void Whole_and_fractional_tallies_are_kept_per_key_and_the_value_sums_them_as_whole_points()
    {
        using var test = new TestWorld();
        var tallies = new KeyScoring { id = 9301 };
        var box = new Key { id = 9302, Name = "Box" };
        var ball = new Key { id = 9303, Name = "Ball" };

        tallies.AddPoints(box, 5);
        tallies.AddPoints(box, 2);
        tallies.AddPoints(ball, 1.75f);
        tallies.AddPoints(ball, 1.5f);

        // Box holds 5 + 2 = 7 and ball 1.75 + 1.5 = 3.25. Their sum of 10.25 is given as 10 whole
        // points.
        Assert.Equal(7, tallies.GetIntValue(box));
        Assert.Equal(3.25f, tallies.GetFloatValue(ball));
        Assert.Equal(10, tallies.Value);
        Assert.Equal([box, ball], tallies.Keys);
    }

    [Fact]
    public void Reading_a_missing_tally_or_a_tally_of_the_other_kind_fails_clearly()
    {
        using var test = new TestWorld();
        var tallies = new KeyScoring { id = 9301, Name = "Tallies" };
        var box = new Key { id = 9302, Name = "Box" };
        var ball = new Key { id = 9303, Name = "Ball" };
        tallies.AddPoints(box, 1);

        Assert.Throws<KeyNotFoundException>(() => tallies.GetIntValue(ball));
        Assert.Throws<KeyNotFoundException>(() => tallies.GetFloatValue(ball));
        // The message names the reader that fits the whole tally, so a caller learns which method
        // to use.
        Assert.Contains("GetIntValue", Assert.Throws<InvalidOperationException>(() => tallies.GetFloatValue(box)).Message);
        // Adding a fraction to a whole tally must fail before it changes anything; the tally is
        // still 1 afterwards.
        Assert.Throws<InvalidOperationException>(() => tallies.AddPoints(box, 0.5f));
        Assert.Equal(1, tallies.GetIntValue(box));
    }

    [Fact]
    public void Loading_and_saving_fail_with_the_fixed_message_and_content_cannot_ask_for_loading()
    {
        using var test = new TestWorld();
        var tallies = new KeyScoring { id = 9301 };

        Assert.False(tallies.autoLoad);
        Assert.Equal("Saving and loading is not possible with Key Scoring", Assert.Throws<NotSupportedException>(tallies.Load).Message);
        Assert.Equal("Saving and loading is not possible with Key Scoring", Assert.Throws<NotSupportedException>(tallies.Save).Message);

        // Content that asks for loading is refused while the asset is read, with the property's
        // name in the message, so the error shows up before Load could ever throw in a running
        // game.
        using var content = new ScoringContent(("tallies.json", """
            { "type": "KeyScoring", "assets": [ { "id": 9301, "name": "Tallies", "autoLoad": true } ] }
            """));
        Assert.Contains("autoLoad", Assert.Throws<AssetLoadException>(() => content.Load()).Message);
    }
}
