/*
 * Holds one setting as a kind plus the one property that kind selects; the others keep their
 * defaults, and record equality lets StoredSettings ignore unchanged values.
 */
namespace Engine.Settings;

internal readonly record struct StoredValue
{
    public StoredValue(int value)
    {
        Kind = StoredValueKind.Int;
        Int = value;
    }

    public StoredValue(float value)
    {
        Kind = StoredValueKind.Float;
        Float = value;
    }

    public StoredValue(string value)
    {
        Kind = StoredValueKind.String;
        String = value;
    }

    public StoredValueKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }
}
