namespace Tallowick;

/// <summary>One named value of a <see cref="DataDictionary"/>.</summary>
public sealed class Information
{
    public string key = string.Empty;
    public DynamicValue value = new();

    public Information()
    {
    }

    public Information(string key, object? value)
    {
        this.key = key;
        this.value = new DynamicValue(value);
    }
}
