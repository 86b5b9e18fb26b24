namespace Tallowick.Backend.Analytics;

/// <summary>The type of a fixed analytics parameter.</summary>
public enum AnalyticsValueType
{
    String = 0,
    Int = 1,
    Float = 2,
}
