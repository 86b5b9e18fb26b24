/*
 * Checks the announcement of a newly reached rank and the tag that unlocks an entity by rank, both
 * over the ranking of `RankKit` with limits 10, 25 and 50. `Announcer` builds a display and runs
 * one frame to start it; the tests then move the score and call `Check` or run the tag by hand.
 * The index of the last announced rank lives in a stored entry, which is what keeps `Check` from
 * repeating itself.
 */
using Engine.Rendering;
using Engine.UI;
using Tallowick.Entities;
using Tallowick.Scoring;

namespace Tallowick.Tests.Scoring;

public sealed class RankUpDisplayTests
{
    /// <summary>
    /// Made of the ranking's name and the score's id, both set in `RankKit`; changing either one
    /// there breaks these tests.
    /// </summary>
    private const string StoredEntry = "Ranks9450";

    [Fact]
    public void A_new_rank_is_announced_once_with_its_name_and_icon()
    {
        using var kit = new RankKit();
        var star = new Sprite(ShapeKind.Circle);
        kit.Ranking.ranks[1].icon = star;
        var (display, header, icon) = Announcer(kit);
        var shows = 0;
        // 12 has passed the limit 10 but not 25, so it falls in rank 1, the rank that was given
        // the icon.
        kit.Score.SetPoints(12);

        display.Check();
        shows += display.IsShowing ? 1 : 0;
        display.HideIfActive();
        display.Check();
        shows += display.IsShowing ? 1 : 0;

        Assert.Equal(1, shows);
        Assert.Equal("Rank 1", header.Text);
        Assert.Same(star, icon.Sprite);
        Assert.Equal(StoredEntry, display.PrefsKey);
        Assert.Equal(1, PersistentData.GetInt(StoredEntry, -1));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 12)]
    [InlineData(2, 12)]
    public void Check_stays_silent_when_the_current_rank_was_already_announced(int stored, int score)
    {
        using var kit = new RankKit();
        var (display, _, _) = Announcer(kit);
        // Stored after the display's first frame, so nothing that frame writes can replace it.
        // With 2 stored and a score of 12 (rank 1), a fall in rank is neither announced nor
        // written back.
        PersistentData.SetInt(StoredEntry, stored);
        kit.Score.SetPoints(score);

        display.Check();

        Assert.False(display.IsShowing);
        Assert.Equal(stored, PersistentData.GetInt(StoredEntry, -1));
    }

    [Theory]
    [InlineData(5, 1, false)]
    [InlineData(12, 1, true)]
    [InlineData(60, 2, true)]
    [InlineData(0, 0, true)]
    public void The_rank_tag_unlocks_its_entity_once_the_rank_reaches_its_level(int score, int level, bool unlocked)
    {
        using var kit = new RankKit();
        var vehicle = new TemplateConnection { id = 9452, Name = "Rocket", unlockedByDefault = false };
        var tag = new TagRankUnlock { ranking = kit.Ranking, level = level };
        vehicle.AddTag(tag);
        vehicle.template = kit.Test.World.CreateObject("Rocket template");
        kit.Score.SetPoints(score);

        vehicle.RunTags();

        Assert.Equal(unlocked, vehicle.IsUnlocked());
    }

    [Fact]
    public void The_rank_tag_leaves_an_unlocked_entity_alone_and_needs_ranks_to_unlock()
    {
        using var kit = new RankKit();
        var unlocks = 0;
        Entity.onEntityUnlocked += Count;
        try
        {
            var owned = new TemplateConnection { id = 9453, Name = "Sled" };
            var rankless = new TemplateConnection { id = 9454, Name = "Kite", unlockedByDefault = false };
            var target = kit.Test.World.CreateObject("Template");
            kit.Score.SetPoints(60);

            // A score of 60 reaches level 0 in both runs, so the count stays 0 just because one
            // entity is already unlocked and the other's ranking has no ranks.
            new TagRankUnlock { ranking = kit.Ranking, level = 0 }.Run(owned, target);
            new TagRankUnlock { ranking = new Ranking { score = kit.Score }, level = 0 }.Run(rankless, target);

            Assert.Equal(0, unlocks);
            Assert.False(rankless.IsUnlocked());
        }
        finally
        {
            // The event is static: a handler left behind by a failed assertion would go on
            // counting in later tests.
            Entity.onEntityUnlocked -= Count;
        }

        void Count(Entity entity) => unlocks++;
    }

    private static (RankUpDisplay Display, UiText Header, UiImage Icon) Announcer(RankKit kit)
    {
        var holder = kit.Test.World.CreateObject("Rank up");
        var header = kit.Test.World.CreateObject("Header", holder).AddComponent<UiText>();
        var icon = kit.Test.World.CreateObject("Icon", holder).AddComponent<UiImage>();
        var display = (RankUpDisplay)holder.AddComponent(new RankUpDisplay { ranking = kit.Ranking, header = header, icon = icon, showWithAnimation = false });
        kit.Test.Host.Step();
        return (display, header, icon);
    }
}
