namespace Tallowick.Backend.Data;

/// <summary>The kind of a prize criterion; on the wire through <see cref="RuleConverter"/>.</summary>
public enum Rule
{
    /// <summary>Exactly the rank <see cref="Value.Integer"/>.</summary>
    Rank = 0,

    /// <summary>A rank from the first to the second element of <see cref="Value.IntegerArray"/>.</summary>
    RankBetweenInclusive = 1,

    /// <summary>A rank of at most <see cref="Value.Integer"/>.</summary>
    RankLessEqual = 2,

    /// <summary>A score of at least <see cref="Value.Integer"/>.</summary>
    ScoreBetterEqual = 3,
}
