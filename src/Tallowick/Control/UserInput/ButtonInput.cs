namespace Tallowick.Control.UserInput;

/// <summary>One authored button state of a <see cref="UnitTestingInput"/>.</summary>
[Serializable]
public sealed class ButtonInput
{
    public string key = string.Empty;

    public bool value;

    /// <summary>Kept with the authored value; nothing reads it.</summary>
    public float changeDelay;
}
