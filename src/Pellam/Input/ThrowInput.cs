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

    /// <summary>The pointer that started the throw being aimed; other fingers are ignored until it lets go.</summary>
    private int? activePointer;

    /// <summary>Whether a pointer is aiming a throw now.</summary>
    public bool IsAiming => activePointer is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (activePointer is not null)
        {
            return;
        }

        activePointer = eventData.PointerId;
        fireButton?.Pressed();
        horizontalAxis?.Update(0f);
        verticalAxis?.Update(0f);
        pointerDownPos = eventData.Position;
        hideUIEvent?.InvokeGlobal();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == activePointer)
        {
            UpdateAxes(eventData.Position);
        }
    }

    /// <summary>
    /// The axes take the final position before the button is released, so the throw sees the whole drag. A
    /// cancelled or vanished touch lets go with no strength at all, which calls the throw off.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != activePointer)
        {
            return;
        }

        activePointer = null;
        if (eventData.Cancelled)
        {
            deltaPos = Vector2.Zero;
            horizontalAxis?.Update(0f);
            verticalAxis?.Update(0f);
        }
        else
        {
            UpdateAxes(eventData.Position);
        }

        fireButton?.Released();
    }

    protected override void OnDisable()
    {
        // A throw area switched off mid-drag (the scene left, a panel took over) calls the throw off.
        if (activePointer is not null)
        {
            activePointer = null;
            horizontalAxis?.Update(0f);
            verticalAxis?.Update(0f);
            fireButton?.Released();
        }
    }

    /// <summary>The aim follows the finger from the first pixel rather than after the drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>
    /// The throw vector of a drag from <paramref name="down"/> to <paramref name="position"/>, measured in
    /// <paramref name="screenUnit"/> pixels: the shorter side of the screen, so the same drag throws alike in
    /// portrait and landscape.
    /// </summary>
    public static Vector2 ThrowVector(Vector2 down, Vector2 position, float sensitivity, float screenUnit)
    {
        // Screen pixels grow downward; the throw's vertical axis grows upward.
        var drag = position - down;
        var vector = new Vector2(drag.X, -drag.Y) * sensitivity / screenUnit;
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
        deltaPos = ThrowVector(pointerDownPos, position, sensitivity, ScreenUnit(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight));
        horizontalAxis?.Update(deltaPos.X);
        verticalAxis?.Update(MathF.Max(deltaPos.Y, MIN_VERTICAL));
    }

    /// <summary>The pixels a drag is measured in: the shorter side of a screen of that size.</summary>
    public static float ScreenUnit(float width, float height) => Math.Max(1f, Math.Min(width, height));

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
