using System.Numerics;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Turns swipes into virtual axes: each drag event sets the axis of the stronger direction to +1 or -1
/// and the other to 0; movements too small for the sensitivity set both to 0.
/// </summary>
public sealed class SwipePad : Component, IPointerReceiver
{
    public const float MIN_MOVEMENT = 1f;
    public const string DefaultHorizontalKey = "Horizontal";
    public const string DefaultVerticalKey = "Vertical";

    /// <summary>The horizontal input key to set.</summary>
    public string horizontalKey = DefaultHorizontalKey;

    /// <summary>The vertical input key to set.</summary>
    public string verticalKey = DefaultVerticalKey;

    /// <summary>The sensitivity of the pad.</summary>
    public float sensitivity = 1f;

    private VirtualAxis? horizontalAxis;
    private VirtualAxis? verticalAxis;

    public void OnDrag(PointerInfo pointer) => Swipe(pointer.Delta);

    /// <summary>Applies one movement of <paramref name="delta"/> screen pixels (y down, as the engine reports it).</summary>
    public void Swipe(Vector2 delta)
    {
        if (horizontalAxis is null || verticalAxis is null)
        {
            return;
        }

        horizontalAxis.SetZero();
        verticalAxis.SetZero();
        if (delta.LengthSquared() * sensitivity <= MIN_MOVEMENT)
        {
            return;
        }

        // Screen y grows downward, so a swipe up has a negative delta and reads as +1.
        var up = -delta.Y;
        if (MathF.Abs(delta.X) > MathF.Abs(up))
        {
            horizontalAxis.Update(delta.X > 0 ? 1f : -1f);
        }
        else
        {
            verticalAxis.Update(up > 0 ? 1f : -1f);
        }
    }

    protected override void OnEnable()
    {
        horizontalAxis = VirtualInputRegistry.GetOrRegisterAxis(horizontalKey);
        verticalAxis = VirtualInputRegistry.GetOrRegisterAxis(verticalKey);
    }
}
