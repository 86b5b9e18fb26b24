/*
 * Pairs each prize rule with its wire text and leaves reading and writing to the base class, so a
 * new rule needs a pair here.
 */
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>Reads and writes <see cref="Rule"/> as its wire text.</summary>
public sealed class RuleConverter : WireTextConverter<Rule>
{
    public static readonly RuleConverter Singleton = new();

    public RuleConverter()
        : base(
            (Rule.Rank, "RANK"),
            (Rule.RankBetweenInclusive, "RANK_BETWEEN_INCLUSIVE"),
            (Rule.RankLessEqual, "RANK_LESS_EQUAL"),
            (Rule.ScoreBetterEqual, "SCORE_BETTER_EQUAL"))
    {
    }
}
