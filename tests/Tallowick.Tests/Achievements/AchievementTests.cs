/*
 * Covers how achievements count progress, complete, announce themselves through popups and survive
 * saving. Most tests use a PopupKit, whose world supplies the popups and records the titles shown,
 * while the restart test drives two TestWorlds in turn. Achievements are built in code, and value
 * achievements are loaded before points are added, because loading sets their starting value. Ids
 * separate the saved data of the achievements, and the restart test reuses one id on purpose to
 * find the earlier progress again.
 */
using Tallowick.Achievements;
using Tallowick.Entities;
using Tallowick.Scoring;
using Tallowick.Tests.Support;
using Tallowick.Tests.UI;
using Tallowick.UI;

namespace Tallowick.Tests.Achievements;

public sealed class AchievementTests
{
    /// <summary>
    /// The comparison is strict, so a requirement of 9 needs 10 points, and the display counts
    /// towards that 10. Nine points give 9/10 = 0.9 and stay incomplete; 40 points are shown capped
    /// at 10/10.
    /// </summary>
    [Theory]
    [InlineData(5, false, "5/10", 0.5f)]
    [InlineData(9, false, "9/10", 0.9f)]
    [InlineData(10, true, "10/10", 1f)]
    [InlineData(40, true, "10/10", 1f)]
    public void A_greater_than_achievement_shows_its_progress_towards_one_more_than_required(int points, bool completed, string text, float progress)
    {
        using var kit = new PopupKit();
        var achievement = Deliveries(9701, required: 9);

        achievement.AddPoints(points);

        Assert.Equal(completed, achievement.Completed);
        Assert.Equal(text, achievement.ProgressDisplayText);
        Assert.Equal(progress, achievement.Progress, 3);
    }

    [Fact]
    public void A_less_than_achievement_starts_at_the_largest_value_and_completes_below_the_requirement()
    {
        using var kit = new PopupKit();
        var achievement = new ValueAchievement { id = 9702, Name = "Fast", requiredValue = 30, compareMode = ComparisonMode.LessThan, popupType = "Main" };
        achievement.Load();
        // Starting at 0 would already be below 30 and complete the achievement at once, so an
        // unplayed one starts at the largest integer.
        Assert.Equal(int.MaxValue, achievement.Value);
        Assert.False(achievement.Completed);

        achievement.SetPoints(29);

        Assert.True(achievement.Completed);
        // A value that must fall has no useful count to show, so the text is a plain one out of
        // one.
        Assert.Equal("1/1", achievement.ProgressDisplayText);
    }

    [Fact]
    public void An_achievement_completes_and_is_announced_exactly_once_across_a_restart()
    {
        var shown = 0;
        var first = new TestWorld();
        first.StartGame();
        first.World.CreateObject("Sequence").AddComponent<SequenceManager>();
        first.World.CreateObject("Popup").AddComponent<Popup>().popupType = "Main";
        first.Host.Step();
        Popup.OnShowPopupEvent += _ => shown++;
        var achievement = Deliveries(9703, required: 0);
        achievement.AddPoints(1);
        // The second point arrives after completion. It still counts towards the value, which is 2
        // after the restart, but must not announce again.
        achievement.AddPoints(1);
        Assert.True(achievement.Completed);
        Assert.Equal(1, shown);
        Assert.True(achievement.CollectAchievementReward());

        using var second = first.Restart();
        second.StartGame();
        second.World.CreateObject("Sequence").AddComponent<SequenceManager>();
        // The handler is attached again for the second world, so another announcement after the
        // restart would raise the count above 1.
        Popup.OnShowPopupEvent += _ => shown++;
        // The same id is used as before the restart, so loading has to bring back the value, the
        // completion and the collected reward.
        var again = Deliveries(9703, required: 0);

        Assert.True(again.Completed);
        Assert.True(again.RewardCollected);
        Assert.Equal(2, again.Value);
        again.AddPoints(1);
        // Even a direct call must neither announce a completed achievement again nor reopen its
        // collected reward.
        again.AchievementCompleted();
        Assert.Equal(1, shown);
        Assert.True(again.RewardCollected);
        Assert.False(again.CollectAchievementReward());
    }

    [Fact]
    public void Completed_achievements_are_announced_one_after_another_with_their_own_texts()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");
        var low = Deliveries(9704, required: 0);
        var high = Deliveries(9705, required: 0);
        high.priority = 5;
        var waiting = Deliveries(9706, required: 0);
        waiting.priority = 9;

        low.AddPoints(1);
        Assert.Equal("Deliveries 9704", popup.title!.Text);
        // The first popup is still open, so both of these wait. Once it is dismissed, priority
        // decides: 9706 with 9 comes before 9705 with 5, although it was queued later.
        high.AddPoints(1);
        waiting.AddPoints(1);
        kit.DismissAll(popup);

        Assert.Equal(["Deliveries 9704", "Deliveries 9706", "Deliveries 9705"], kit.Shown);
    }

    [Fact]
    public void Unlocking_an_entity_of_the_kind_completes_the_unlock_achievement()
    {
        using var kit = new PopupKit();
        kit.AddPopup("Main");
        var kind = new Entity { id = 9710, Name = "Kind", unlockedByDefault = true };
        var item = new Entity { id = 9711, Name = "Item", parent = kind, unlockedByDefault = false };
        var other = new Entity { id = 9712, Name = "Other", unlockedByDefault = false };
        var achievement = new EntityUnlockAchievement { id = 9713, Name = "Collector", entityType = kind, popupType = "Main" };
        achievement.Initialize();

        // This entity has no parent, so unlocking it must not count. The item counts because its
        // parent is the entity type the achievement looks for.
        other.Unlock();
        Assert.False(achievement.Completed);
        item.Unlock();

        Assert.True(achievement.Completed);
        Assert.Equal(["Collector"], kit.Shown);
    }

    [Fact]
    public void Restoring_a_save_document_marks_the_achievement_completed_without_announcing_it()
    {
        using var kit = new PopupKit();
        var achievement = new EntityUnlockAchievement { id = 9714, Name = "Restored", popupType = "Main" };
        achievement.Load();
        var map = new Dictionary<string, SaveDataKeyValuePair>
        {
            [achievement.CompletedPrefsKey] = new("Restored", true),
        };

        // The document holds only the completion flag. With no entry for the reward, the reward
        // stays open to collect, and the flag is also written to the persistent data.
        achievement.SetSaveData(map);

        Assert.True(achievement.Completed);
        Assert.False(achievement.RewardCollected);
        Assert.Equal(1, PersistentData.GetInt(achievement.CompletedPrefsKey, 0));
        Assert.Empty(kit.Shown);

        var written = new Dictionary<string, SaveDataKeyValuePair>();
        Deliveries(9715, required: 3).GetSaveData(written);
        // An achievement without points still writes its three entries, so a document does not
        // depend on progress made.
        Assert.Equal(3, written.Count);
    }

    [Fact]
    public void A_value_restored_from_a_save_document_that_meets_the_requirement_completes_the_achievement()
    {
        using var kit = new PopupKit();
        var achievement = Deliveries(9716, required: 4);
        var map = new Dictionary<string, SaveDataKeyValuePair>
        {
            [achievement.PrefsKey] = new("Deliveries", System.Text.Json.JsonDocument.Parse("7").RootElement),
        };

        achievement.SetSaveData(map);

        Assert.Equal(7, achievement.Value);
        Assert.True(achievement.Completed);
    }

    [Fact]
    public void A_score_listener_adds_only_the_increases_of_its_score()
    {
        using var kit = new PopupKit();
        var score = new Score { id = 9720, Name = "Points", saveOnChange = false };
        score.SetPoints(10);
        var achievement = Deliveries(9721, required: 100);
        var listener = kit.Test.World.CreateObject("Listener").AddComponent<ScoreChangedListener>();
        listener.score = score;
        listener.achievement = achievement;
        // The listener needs a step to start before the score changes. The 10 points that existed
        // earlier are not counted.
        kit.Test.Host.Step();

        score.SetPoints(25);
        // Going from 10 to 25 adds 15. The drop to 5 must not be subtracted, so the total stays at
        // 15.
        score.SetPoints(5);

        Assert.Equal(15, achievement.Value);
    }

    [Fact]
    public void The_unlock_tag_unlocks_its_entity_only_once_the_achievement_is_completed()
    {
        using var kit = new PopupKit();
        var achievement = Deliveries(9722, required: 0);
        var connection = new TemplateConnection { id = 9723, Name = "Reward Sled", unlockedByDefault = false };
        var tag = new TagAchievementUnlock { achievement = achievement };
        var target = kit.Test.World.CreateObject("Target");

        // The first run comes before completion and must leave the connection locked; the same
        // call works once a single point has completed the achievement.
        tag.Run(connection, target);
        Assert.False(connection.IsUnlocked());
        achievement.AddPoints(1);
        tag.Run(connection, target);

        Assert.True(connection.IsUnlocked());
    }

    /// <summary>
    /// Returns a loaded achievement that completes when its points exceed the requirement, so with
    /// a requirement of 0 one point is enough. Give each new test its own id, because saved state
    /// is looked up by it.
    /// </summary>
    private static ValueAchievement Deliveries(int id, int required)
    {
        var achievement = new ValueAchievement
        {
            id = id,
            Name = "Deliveries " + id,
            requiredValue = required,
            compareMode = ComparisonMode.GreaterThan,
            popupType = "Main",
        };
        achievement.Load();
        return achievement;
    }
}
