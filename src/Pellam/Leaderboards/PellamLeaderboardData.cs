using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.DataBinding;
using Tallowick.Entities;
using L = Tallowick.Localization.Localization;

/// <summary>The game's leaderboard asset: titles, the default name, prize names and tier labels in the player's language.</summary>
public sealed class PellamLeaderboardData : OnlineLeaderboardData
{
    public const string RULE_RANK = "STR_LeaderboardRule_Rank";
    public const string RULE_RANK_BETWEEN = "STR_LeaderboardRule_RankBetweenInclusive";
    public const string RULE_RANK_LESS_EQUAL = "STR_LeaderboardRule_RankLessEqual";
    public const string RULE_SCORE_BETTER_EQUAL = "STR_LeaderboardRule_ScoreBetterEqual";

    public override string DefaultName => L.Get(playerDefaultName, playerDefaultName);

    public override string DisplayName => L.Get(leaderboardDisplayName, leaderboardDisplayName);

    protected override string? CriteriaText(Rule rule, long low, long high) => rule switch
    {
        Rule.Rank => L.Get(RULE_RANK, RULE_RANK, low),
        Rule.RankBetweenInclusive when low == high => L.Get(RULE_RANK, RULE_RANK, low),
        Rule.RankBetweenInclusive when low > 1 => L.Get(RULE_RANK_BETWEEN, RULE_RANK_BETWEEN, low, high),
        Rule.RankBetweenInclusive or Rule.RankLessEqual => L.Get(RULE_RANK_LESS_EQUAL, RULE_RANK_LESS_EQUAL, high),
        Rule.ScoreBetterEqual => L.Get(RULE_SCORE_BETTER_EQUAL, RULE_SCORE_BETTER_EQUAL, low),
        _ => null,
    };

    /// <summary>A coin prize is named by its amount; anything else by its name in the player's language.</summary>
    protected override string PrizeNameOf(Entity entity) => entity is CoinRewardEntity coins
        ? (DataBindingManager.Get(coins.dataBindKey) is int amount ? amount : 0).ToString(System.Globalization.CultureInfo.CurrentCulture)
        : L.Get(entity.Name);
}
