namespace Tallowick.Backend.Analytics;

/// <summary>One parameter of an analytics event: a text (or no value), a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, object? Value)
{
    public static AnalyticsParameter Text(string name, string? value) => new(name, value);

    public static AnalyticsParameter Integer(string name, long value) => new(name, value);

    public static AnalyticsParameter Double(string name, double value) => new(name, value);
}
