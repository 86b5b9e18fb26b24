/*
 * Checks the basic score: clamping, change events, storing, loading, save documents, patches and
 * delayed points. A score holds a live value, and with `saveOnChange` each change is also written
 * under a key made of "Score" and its id. Scores built in code start at 0 and never pass through
 * start-up; those from content are found by id with `Key.GetKey` and get their stored or default
 * value when the game starts. Tests that restart the game look their scores up again afterwards.
 */
using System.Text.Json;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Scoring;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scoring;

public sealed class ScoreTests
{
    [Theory]
    [InlineData(10, 0, 15, 10)]
    [InlineData(10, 0, -15, -10)]
    [InlineData(10, 4, 3, 7)]
    [InlineData(int.MaxValue, int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MaxValue, -int.MaxValue, -5, -int.MaxValue)]
    public void Adding_points_clamps_to_the_symmetric_limit_without_wrapping(int maxValue, int start, int points, int expected)
    {
        using var test = new TestWorld();
        var score = new Score { id = 9001, maxValue = maxValue, saveOnChange = false };
        score.SetPoints(start);

        // The extreme cases would wrap in plain int arithmetic: `int.MaxValue - 1` plus 5 turns
        // negative. The sum has to stop at the limit, and on the negative side at `-int.MaxValue`,
        // one above `int.MinValue`.
        score.AddPoints(points);

        Assert.Equal(expected, score.Value);
    }

    [Theory]
    [InlineData(-20, -10)]
    [InlineData(20, 10)]
    [InlineData(int.MinValue, -10)]
    [InlineData(7, 7)]
    public void Setting_points_clamps_to_the_symmetric_limit(int points, int expected)
    {
        using var test = new TestWorld();
        var score = new Score { id = 9001, maxValue = 10, saveOnChange = false };

        // `int.MinValue` has no positive counterpart in an int, so a clamp that negates the input
        // or takes its absolute value would fail on that case.
        score.SetPoints(points);

        Assert.Equal(expected, score.Value);
    }

    [Fact]
    public void Every_change_is_announced_and_written_through_and_reset_writes_the_default()
    {
        using var test = new TestWorld();
        var score = new Score { id = 9042, defaultValue = 3 };
        var written = new List<int>();
        // `int.MinValue` stands for "nothing stored yet", which is what the first change should
        // find.
        score.OnScoreChanged += () => written.Add(PersistentData.GetInt("Score9042", int.MinValue));

        // The score was never loaded, so it counts from 0 and not from its default 3: 4 is stored,
        // not 7.
        score.AddPoints(4);
        score.SetPoints(10);
        score.Reset();

        Assert.Equal("Score9042", score.PrefsKey);
        // Listeners run before the write: each sees the value of the change before.
        Assert.Equal([int.MinValue, 4, 10], written);
        Assert.Equal(3, PersistentData.GetInt("Score9042", -1));
        Assert.Equal(3, score.SavedValue);
    }

    [Fact]
    public void Without_save_on_change_nothing_is_stored_and_the_saved_value_is_the_default()
    {
        using var test = new TestWorld();
        var score = new Score { id = 9043, defaultValue = 2, saveOnChange = false };
        var changes = 0;
        score.OnScoreChanged += () => changes++;

        score.AddPoints(5);

        Assert.Equal(1, changes);
        Assert.Equal(5, score.Value);
        Assert.False(PersistentData.HasKey(score.PrefsKey));
        // With no entry stored, the saved value falls back to the default 2 while the live value
        // is 5.
        Assert.Equal(2, score.SavedValue);
    }

    [Fact]
    public void Scores_load_at_start_up_persist_across_a_restart_and_unloaded_scores_start_from_their_default()
    {
        using var content = new ScoringContent(("scores.json", """
            {
              "type": "Score",
              "assets": [
                { "id": 9101, "name": "(Score) Coins", "defaultValue": 10 },
                { "id": 9102, "name": "(Score) Run", "autoLoad": false, "defaultValue": 1 }
              ]
            }
            """));
        var first = content.Start();
        var coins = Key.GetKey<Score>(9101)!;
        var run = Key.GetKey<Score>(9102)!;
        Assert.Equal(10, coins.Value);
        Assert.Equal(1, run.Value);
        // Brings Coins to 35 and Run to 6, and both are stored on change.
        coins.AddPoints(25);
        run.AddPoints(5);

        content.Restart(first);
        Assert.Equal(35, Key.GetKey<Score>(9101)!.Value);
        Assert.Equal("Coins", Key.GetKey<Score>(9101)!.Name);
        // With `autoLoad` off the stored 6 is not taken up: the score starts at its default 1, and
        // the entry is overwritten with it as well.
        Assert.Equal(1, Key.GetKey<Score>(9102)!.Value);
        Assert.Equal(1, PersistentData.GetInt("Score9102", -1));
    }

    [Fact]
    public void The_game_scores_ship_with_stable_ids_and_the_coins_and_best_level_survive_a_restart()
    {
        using var first = new TestWorld();
        first.StartGame();
        // These ids are the keys of players' stored values, so changing one in the shipped content
        // would lose what was saved under it.
        var level = Key.GetKey<Score>(2001)!;
        var best = Key.GetKey<Score>(2002)!;
        var levelScore = Key.GetKey<Score>(2003)!;
        var coins = Key.GetKey<Score>(2004)!;
        Assert.Equal(["Level", "Best Level", "Level Score", "Coins"], new[] { level.Name, best.Name, levelScore.Name, coins.Name });
        Assert.True(best.HasSaveData && coins.HasSaveData);
        Assert.False(level.HasSaveData || levelScore.HasSaveData);

        levelScore.AddPoints(5);
        // Compared with the score's own limit, so the test holds for any shipped limit of 5 or
        // less.
        Assert.Equal(levelScore.maxValue, levelScore.Value);
        level.AddPoints(4);
        best.SetPoints(4);
        coins.AddPoints(120);

        using var second = first.Restart();
        second.StartGame();
        // The two scores without save data are back at 0, though both were raised before the
        // restart; the other two keep 4 and 120.
        Assert.Equal(0, Key.GetKey<Score>(2001)!.Value);
        Assert.Equal(4, Key.GetKey<Score>(2002)!.Value);
        Assert.Equal(0, Key.GetKey<Score>(2003)!.Value);
        Assert.Equal(120, Key.GetKey<Score>(2004)!.Value);
    }

    [Fact]
    public void Save_data_exports_the_stored_value_and_restores_from_json_or_the_default()
    {
        using var test = new TestWorld();
        var score = new Score { id = 9044, defaultValue = 7, saveOnChange = false };
        score.Name = "(Score) Gems";
        var map = new Dictionary<string, SaveDataKeyValuePair>();

        // Not stored, as `saveOnChange` is off. The export below takes the saved value, here the
        // default 7, and not the live 50.
        score.SetPoints(50);
        score.GetSaveData(map);
        Assert.Equal("Gems", map["Score9044"].key);
        Assert.Equal(7, map["Score9044"].value);

        // A document read back from JSON holds numbers as JSON elements.
        var json = JsonSerializer.Serialize(new Dictionary<string, SaveDataKeyValuePair> { ["Score9044"] = new("Gems", 12) });
        score.SetSaveData(JsonSerializer.Deserialize<Dictionary<string, SaveDataKeyValuePair>>(json)!);
        Assert.Equal(12, score.Value);

        // A boxed long must be read as well as an int or a JSON number; if it were refused, the
        // value would drop to the default 7.
        score.SetSaveData(new Dictionary<string, SaveDataKeyValuePair> { ["Score9044"] = new("Gems", 12L) });
        Assert.Equal(12, score.Value);

        score.SetSaveData(new Dictionary<string, SaveDataKeyValuePair> { ["Score9044"] = new("Gems", "lots") });
        // Text cannot become a number, so the default is used and the warning names the entry.
        Assert.Equal(7, score.Value);
        Assert.True(test.Logged(LogLevel.Warning, "Score9044"));

        // Moves the value off 7 first; otherwise the fall back to the default for a missing entry
        // could not be seen.
        score.SetPoints(30);
        score.SetSaveData(new Dictionary<string, SaveDataKeyValuePair>());
        Assert.Equal(7, score.Value);
    }

    [Fact]
    public void A_patch_copies_the_score_settings_onto_the_registered_score()
    {
        using var test = new TestWorld();
        var registered = new Score { id = 9045, Name = "(Score) Stars" };
        // Registers the score under its id, which is how the patch finds its target.
        Key.InitializeKeys([registered]);
        var patch = new Score { id = 9045, Name = "(Score) Big Stars", saveOnChange = false, defaultValue = 5, maxValue = 50 };

        Assert.True(patch.ApplyPatch());

        Assert.Equal("Big Stars", registered.Name);
        Assert.False(registered.saveOnChange);
        Assert.Equal(5, registered.defaultValue);
        Assert.Equal(50, registered.maxValue);
        // No score is registered under 9046, so there is nothing to patch and the call reports
        // false.
        Assert.False(new Score { id = 9046 }.ApplyPatch());
    }

    [Fact]
    public void Points_added_after_seconds_arrive_on_game_time_even_when_the_caller_is_gone()
    {
        using var test = new TestWorld();
        test.StartGame();
        var score = new Score { id = 9047, saveOnChange = false };

        // The call names no scene object to carry the wait, so the points do not depend on one
        // staying alive. The two runs stop at 0.9 and 1.1 seconds, on either side of the
        // one-second delay.
        score.AddPointsAfterSeconds(3, 1f);
        test.Host.RunFor(0.9);
        Assert.Equal(0, score.Value);
        test.Host.RunFor(0.2);

        Assert.Equal(3, score.Value);
    }

    [Fact]
    public void A_negative_limit_in_content_is_refused()
    {
        using var content = new ScoringContent(("scores.json", """
            { "type": "Score", "assets": [ { "id": 9103, "name": "Broken", "maxValue": -1 } ] }
            """));

        // The limit applies to both signs, so a negative one would leave no valid range. Loading
        // fails, and the message names the field.
        var error = Assert.Throws<AssetLoadException>(() => content.Load());
        Assert.Contains("maxValue", error.Message);
    }
}
