using System.Numerics;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>
/// What a pointer handler is told. The event system keeps one instance and refills it for every call,
/// so handlers read it during the call and must not keep it. Positions are screen pixels, y down.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(UiEventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public UiEventSystem EventSystem { get; }

    /// <summary>The touch's finger id (the mouse's left button is finger 0), or <see cref="UiEventSystem.MousePointerId"/> for the hovering mouse.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer's last event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public float ScrollDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>On a pointer-up: the touch was cancelled or vanished (focus lost) rather than lifted, so it should not act.</summary>
    public bool Cancelled { get; internal set; }

    /// <summary>Whether releasing now would still click (false once a drag took the pointer from the pressed control).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks in quick succession, 1 for a single click.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set false in <see cref="IInitializePotentialDragHandler"/> to begin dragging on the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The graphic under the pointer now, if any.</summary>
    public UiGraphic? Hit { get; internal set; }

    /// <summary>The graphic hit when the pointer went down.</summary>
    public UiGraphic? PressHit { get; internal set; }

    /// <summary>The object the pointer is over (entered).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public SceneObject? PointerDrag { get; internal set; }
}
