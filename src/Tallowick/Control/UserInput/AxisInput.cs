namespace Tallowick.Control.UserInput;

/// <summary>One authored axis value of a <see cref="UnitTestingInput"/>.</summary>
[Serializable]
public sealed class AxisInput
{
    public string key = string.Empty;

    public float value;

    /// <summary>Kept with the authored value; nothing reads it.</summary>
    public float changeDelay;
}
