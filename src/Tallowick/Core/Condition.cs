namespace Tallowick;

/// <summary>A test of the observed value named <see cref="key"/> against a reference value.</summary>
public sealed class Condition
{
    /// <summary>The name of the observed value.</summary>
    public string key = string.Empty;

    public ComparisonMode mode = ComparisonMode.Equal;

    /// <summary>The reference value.</summary>
    public DynamicValue value = new();

    /// <summary>The reference value's type, or null when its stored type is not known.</summary>
    public Type? ValueType => value.ValueSetType;

    public bool Compare(object? check) => value.Compare(check, mode);
}
