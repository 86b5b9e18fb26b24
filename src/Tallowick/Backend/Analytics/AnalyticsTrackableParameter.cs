namespace Tallowick.Backend.Analytics;

/// <summary>One parameter of an <see cref="AnalyticsEventTracker"/>: a fixed value, or the current value of a trackable field.</summary>
public struct AnalyticsTrackableParameter
{
    public string parameterName;

    /// <summary>The value is the fixed one below, not read from a component.</summary>
    public bool isStaticValue;

    public TrackableField? field;

    public AnalyticsValueType valueType;

    public string stringValue;

    public int intValue;

    public float floatValue;
}
