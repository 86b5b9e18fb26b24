using System.Numerics;

namespace Tallowick.Control.UserInput;

/// <summary>Maps one input axis onto a direction with a sensitivity.</summary>
[Serializable]
public sealed class ControlInput
{
    public const string DefaultAxisKey = "Horizontal";

    /// <summary>The axis to read.</summary>
    public string axisKey = DefaultAxisKey;

    /// <summary>The axis that we are controlling.</summary>
    public Vector3 axis = new(-1f, 0f, 0f);

    /// <summary>The sensitivity multiplier to apply to input.</summary>
    public float power = 1f;

    public Vector3 GetTranslatedInput(IInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return axis * (input.GetAxis(axisKey) * power);
    }
}
