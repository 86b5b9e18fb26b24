/*
 * Checks how a ranking maps a score to a rank, and what loading does to the ranks in content. The
 * lookup tests build a `Ranking` in code, while the loading tests pass JSON through
 * `ScoringContent`. Loading numbers the ranks and evens out their limits, and the lookup then
 * relies on both.
 */
using Tallowick.Scoring;

namespace Tallowick.Tests.Scoring;

public sealed class RankingTests
{
    [Theory]
    [InlineData(-5, 0, 0, 10)]
    [InlineData(0, 0, 0, 10)]
    [InlineData(9, 0, 0, 10)]
    [InlineData(10, 1, 10, 25)]
    [InlineData(49, 2, 25, 50)]
    [InlineData(50, 2, 25, 50)]
    [InlineData(60, 2, 25, 50)]
    public void A_score_belongs_to_the_first_rank_whose_limit_is_above_it_and_past_every_limit_to_the_last(int score, int rank, int lower, int upper)
    {
        var ranking = new Ranking { ranks = RankKit.Ranks(10, 25, 50) };
        // No loader runs for a ranking built in code, so the step that prepares the ranks is
        // called by hand before the lookup.
        ranking.OnAfterDeserialize();

        var found = ranking.GetRank(score)!;

        Assert.Equal(rank, found.Index);
        // The lower limit is the upper limit of the rank before, or 0 for the first: 49 gives rank
        // 2 with 25 to 50. A score of -5 lies under that 0 and still gets rank 0.
        Assert.Equal(lower, ranking.GetLowerLimit(found));
        Assert.Equal(upper, found.upperLimit);
    }

    [Fact]
    public void A_ranking_without_ranks_or_score_has_no_rank()
    {
        var ranking = new Ranking();

        Assert.Null(ranking.GetRank(5));
        Assert.Null(ranking.FinalRank);
        Assert.Null(ranking.CurrentRank);
    }

    [Fact]
    public void Loaded_ranks_are_numbered_their_limits_never_decrease_and_the_score_is_the_named_one()
    {
        using var content = new ScoringContent(
            ("scores.json", """{ "type": "Score", "assets": [ { "id": 9451, "name": "Best" } ] }"""),
            ("rankings.json", """
                { "type": "Ranking", "assets": [ { "name": "Ranks", "score": "Best", "ranks": [
                    { "name": "Rookie", "upperLimit": 25 }, { "name": "Pro", "upperLimit": 10 }, { "name": "Star", "upperLimit": 50 } ] } ] }
                """));

        var assets = content.Load();
        var ranking = Assert.Single(assets.OfType<Ranking>());

        Assert.Same(assets.OfType<Score>().Single(), ranking.Score);
        Assert.Equal(["Rookie", "Pro", "Star"], ranking.ranks.Select(rank => rank.name));
        Assert.Equal([0, 1, 2], ranking.ranks.Select(rank => rank.Index));
        // Pro's 10 is raised to the 25 of Rookie before it. That leaves Pro an empty range, so a
        // score of 25 skips both and lands on Star.
        Assert.Equal([25, 25, 50], ranking.ranks.Select(rank => rank.upperLimit));
        Assert.Equal("Star", ranking.GetRank(25)!.name);
        Assert.Same(ranking.ranks[2], ranking.FinalRank);
    }

    [Fact]
    public void A_rank_without_its_limit_fails_to_load()
    {
        using var content = new ScoringContent(
            ("rankings.json", """{ "type": "Ranking", "assets": [ { "name": "Ranks", "ranks": [ { "name": "Rookie" } ] } ] }"""));

        Assert.Contains("upperLimit", Assert.Throws<Tallowick.Assets.AssetLoadException>(() => content.Load()).Message);
    }
}
