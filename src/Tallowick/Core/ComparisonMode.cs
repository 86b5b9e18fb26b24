namespace Tallowick;

/// <summary>How an observed value is compared with a reference value.</summary>
public enum ComparisonMode
{
    Equal = 0,
    NotEqual = 1,
    GreaterThan = 2,
    LessThan = 3,
}
