namespace Tallowick;

/// <summary>A named dynamic value, as entities hold their authored data.</summary>
public sealed class DynamicValueData
{
    public string key = string.Empty;
    public DynamicValue dynamicValue = new();

    public DynamicValueData()
    {
    }

    public DynamicValueData(string key, object? value)
    {
        this.key = key;
        dynamicValue = new DynamicValue(value);
    }
}
