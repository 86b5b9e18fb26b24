namespace Tallowick.Control.UserInput.CrossPlatform;

/// <summary>A named axis whose value is set by code (on-screen controls); it reads the same raw or smoothed.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public float Value { get; private set; }

    /// <summary>Virtual axes are not smoothed, so the raw value is the value.</summary>
    public float RawValue => Value;

    public void Update(float value) => Value = value;

    public void SetPositive() => Value = 1f;

    public void SetZero() => Value = 0f;

    public void SetNegative() => Value = -1f;
}
