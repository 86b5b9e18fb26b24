/*
 * Exercises leaderboard rows, prize labels, the offline fetch and the name filter with no service
 * behind them. The row test builds its scene by hand: rowFactory supplies the rows, SetData binds
 * the data and OnDataUpdated refreshes what is shown. The prize and offline tests create a
 * TestWorld and then take the first OnlineLeaderboardData asset it can load. The filter test needs
 * no world, only a word list.
 */
using Engine.Scenes;
using Engine.UI;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Multiplayer;
using Tallowick.Tests.Support;
using MultiplayerEntry = Tallowick.Multiplayer.LeaderboardEntry;

namespace Tallowick.Tests.Multiplayer;

/// <summary>The leaderboard displays and data without a service: odd ranks, tier labels, offline, the profanity filter.</summary>
public sealed class LeaderboardDisplayTests
{
    /// <summary>
    /// Rows keep the order of the list and are not sorted by rank: the 2 given last is shown last.
    /// Ties repeat their number, while 0 and -4 give a blank rank.
    /// </summary>
    [Fact]
    public void Ties_gaps_zero_negative_and_huge_ranks_show_every_row_in_order_and_never_a_bad_rank()
    {
        using var test = new TestWorld();
        var data = new LeaderboardData { DefaultName = "Nobody" };
        int[] ranks = [1, 1, 3, 7, 0, -4, int.MaxValue, 2];
        var rows = new List<ILeaderboardEntry>();
        foreach (var rank in ranks)
        {
            // Rank 3 has no nickname, which must bring up DefaultName; the others carry markup to
            // prove that names are shown as plain text.
            rows.Add(new MultiplayerEntry { PlayerRank = rank, PlayerNickname = rank == 3 ? null : "<b>P" + rank + "</b>", PlayerScore = "9" });
        }

        data.LeaderboardEntries = rows;
        data.PlayerHighScore = new MultiplayerEntry { PlayerRank = -1, PlayerNickname = "Me" };
        var holder = test.World.CreateObject("Board");
        var display = holder.AddComponent<LeaderboardDisplay>();
        display.layout = holder;
        // Each row carries its rank text itself and its name text on a child object. The factory
        // is set before SetData because the rows are expected as soon as that call returns.
        display.rowFactory = static (layout, index) =>
        {
            var row = new SceneObject("Row " + index);
            row.Transform.SetParent(layout.Transform, false);
            var entry = row.AddComponent<LeaderboardEntryDisplay>();
            entry.rankPositionText = row.AddComponent<UiText>();
            entry.nameText = new SceneObject("Name").AddComponent<UiText>();
            entry.nameText.SceneObject.Transform.SetParent(row.Transform, false);
            return entry;
        };
        var own = holder.AddComponent<LeaderboardTopScoreDisplay>();
        own.rankPositionText = new SceneObject("Own").AddComponent<UiText>();
        own.rankPositionText.SceneObject.Transform.SetParent(holder.Transform, false);
        display.SetData(data);
        own.SetData(data);

        Assert.Equal(ranks.Length, display.ShownRows);
        // The largest rank is compared in the current culture's format, so the test holds under
        // any machine's settings.
        Assert.Equal(["1", "1", "3", "7", "", "", int.MaxValue.ToString(System.Globalization.CultureInfo.CurrentCulture), "2"], display.leaderboardEntries.Select(row => row.rankPositionText!.Text));
        Assert.Equal("Nobody", display.leaderboardEntries[2].nameText!.Text);
        Assert.All(display.leaderboardEntries, row => Assert.False(row.nameText!.RichText));
        Assert.Equal("<b>P1</b>", display.leaderboardEntries[0].nameText!.Text);
        Assert.Equal(string.Empty, own.rankPositionText.Text);

        // Fewer rows later: the extra rows hide, none are made again.
        data.LeaderboardEntries = rows.GetRange(0, 2);
        // After the list shrinks from eight to two, all eight row objects remain; index 2 is the
        // first one hidden.
        data.OnDataUpdated();
        Assert.Equal(2, display.ShownRows);
        Assert.Equal(ranks.Length, display.leaderboardEntries.Count);
        Assert.False(display.leaderboardEntries[2].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A range that starts at 1 reads "Top 3", one with equal ends reads "Rank 5", and any other
    /// shows both ends, as in "4-10".
    /// </summary>
    [Theory]
    [InlineData(Rule.Rank, new long[] { 1 }, "Rank 1")]
    [InlineData(Rule.RankBetweenInclusive, new long[] { 4, 10 }, "4-10")]
    [InlineData(Rule.RankBetweenInclusive, new long[] { 1, 3 }, "Top 3")]
    [InlineData(Rule.RankBetweenInclusive, new long[] { 5, 5 }, "Rank 5")]
    [InlineData(Rule.RankLessEqual, new long[] { 10 }, "Top 10")]
    [InlineData(Rule.ScoreBetterEqual, new long[] { 50 }, "Score 50 or more")]
    public void Prize_tiers_are_labelled_with_their_range(Rule rule, long[] value, string label)
    {
        using var test = new TestWorld();
        // The expected labels are English, so the language is fixed before any label is made.
        Tallowick.Localization.Localization.SetLanguage("English");
        var data = Tallowick.Assets.AssetManager.LoadAll<OnlineLeaderboardData>()[0];
        // The criteria value comes in two shapes, a single number or a list of numbers, and both
        // must be understood.
        var criteria = new PrizeCriteria { Rule = rule, Value = value.Length == 1 ? value[0] : new List<long>(value) };
        // The null entry and the one without criteria or items must be dropped, leaving one prize.
        // Its name loses the bracketed prefix: "(Gift) Candy" becomes "Candy".
        data.SetPrizes([new PrizeConfig { Criteria = criteria, Items = [new PrizeItem { ObjectId = "(Gift) Candy", Value = 1 }] }, null!, new PrizeConfig { Items = [] }]);

        var prize = Assert.Single(data.LeaderboardPrizes!);
        Assert.Equal(label, prize.PrizeCriteria);
        Assert.Equal("Candy", prize.PrizeName);
    }

    [Fact]
    public void Offline_a_fetch_says_so_at_once_and_nothing_waits()
    {
        using var test = new TestWorld();
        var data = Tallowick.Assets.AssetManager.LoadAll<OnlineLeaderboardData>()[0];
        var updates = 0;
        data.onUpdate += () => updates++;
        data.FetchLeaderboardData();
        Assert.Equal(LeaderboardFetchState.Offline, data.State);
        // The count is read straight after the call with no world step between, so the update must
        // be raised inside the fetch itself.
        Assert.Equal(1, updates);
        Assert.False(data.UpdateSuccessful);
    }

    /// <summary>
    /// Matching ignores case and spaces and looks inside longer names. "sh" passes because it is
    /// only the start of a listed word, not a whole one.
    /// </summary>
    [Theory]
    [InlineData("Shithead", true)]
    [InlineData("xXfuckXx", true)]
    [InlineData("S h i t", true)]
    [InlineData("MERDE", true)]
    [InlineData("Santa", false)]
    [InlineData("sh", false)]
    [InlineData("", false)]
    public void The_profanity_filter_finds_the_lists_words_inside_the_name(string name, bool bad)
    {
        var filter = new ProfanityFilter { badwords = ["shit", "fuck", "merde"] };
        Assert.Equal(bad, filter.IsBadWord(name));
    }
}
