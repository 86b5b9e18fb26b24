using System.Numerics;
using Engine.Scenes;
using Engine.UI.Events;
using Tallowick.Control.UserInput.CrossPlatform;
using Tallowick.Events;

/// <summary>
/// The full-screen drag area that aims the throw. The drag from the touch-down point, scaled by the
/// screen width, becomes the two throw axes (up and to the right throws up and to the right, at most one
/// long); the touch itself is the throw button, released after the axes took the final drag.
/// </summary>
public sealed class ThrowInput : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const float DefaultSensitivity = 3f;

    /// <summary>The longest throw vector.</summary>
    public const float MAX_THROW_LENGTH = 1f;

    /// <summary>The least vertical value: even a drag downward throws slightly upward.</summary>
    public const float MIN_VERTICAL = 0.1f;

    /// <summary>Drag-to-axis gain.</summary>
    public float sensitivity = DefaultSensitivity;

    /// <summary>The name of the virtual button.</summary>
    public string fireKey = "Fire1";

    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>Raised when a touch starts, to hide menus and other interface during the throw.</summary>
    public GlobalEvent? hideUIEvent;

    public VirtualAxis? horizontalAxis;
    public VirtualAxis? verticalAxis;
    public VirtualButton? fireButton;

    /// <summary>Where the touch went down, in screen pixels.</summary>
    public Vector2 pointerDownPos;

    /// <summary>Where the touch is now (or was let go), in screen pixels.</summary>
    public Vector2 pointerUpPos;

    /// <summary>The throw vector, in axis units.</summary>
    public Vector2 deltaPos;

    public void OnPointerDown(PointerEventData eventData)
    {
        fireButton?.Pressed();
        horizontalAxis?.Update(0f);
        verticalAxis?.Update(0f);
        pointerDownPos = eventData.Position;
        hideUIEvent?.InvokeGlobal();
    }

    public void OnDrag(PointerEventData eventData) => UpdateAxes(eventData.Position);

    /// <summary>The axes take the final position before the button is released, so the throw sees the whole drag.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        UpdateAxes(eventData.Position);
        fireButton?.Released();
    }

    /// <summary>The aim follows the finger from the first pixel rather than after the drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>The throw vector of a drag from <paramref name="down"/> to <paramref name="position"/> on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public static Vector2 ThrowVector(Vector2 down, Vector2 position, float sensitivity, float screenWidth)
    {
        // Screen pixels grow downward; the throw's vertical axis grows upward.
        var drag = position - down;
        var vector = new Vector2(drag.X, -drag.Y) * sensitivity / screenWidth;
        var length = vector.Length();
        if (length > MAX_THROW_LENGTH)
        {
            vector *= MAX_THROW_LENGTH / length;
        }

        return vector;
    }

    protected override void OnCreate()
    {
        horizontalAxis = AxisNamed(horizontalAxisName);
        verticalAxis = AxisNamed(verticalAxisName);

        // The newest throw area owns the button.
        if (VirtualInputRegistry.ButtonExists(fireKey))
        {
            VirtualInputRegistry.UnRegisterVirtualButton(fireKey);
        }

        fireButton = new VirtualButton(fireKey);
        VirtualInputRegistry.RegisterVirtualButton(fireButton);
    }

    private void UpdateAxes(Vector2 position)
    {
        pointerUpPos = position;
        deltaPos = ThrowVector(pointerDownPos, position, sensitivity, World.Rendering.ScreenWidth);
        horizontalAxis?.Update(deltaPos.X);
        verticalAxis?.Update(MathF.Max(deltaPos.Y, MIN_VERTICAL));
    }

    private static VirtualAxis AxisNamed(string name)
    {
        var axis = VirtualInputRegistry.VirtualAxisReference(name);
        if (axis is null)
        {
            axis = new VirtualAxis(name);
            VirtualInputRegistry.RegisterVirtualAxis(axis);
        }

        return axis;
    }
}
