/*
 * UiEventSystem keeps one instance for the hovering mouse and a fixed pool for touches, updates
 * them as input arrives, and copies them into the shared PointerEventData before calling handlers.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>What the event system remembers of one pointer between frames.</summary>
internal sealed class PointerState
{
    public int Id;
    public bool InUse;
    public bool Pressed;
    public bool ReleasedThisFrame;
    public bool Dragging;
    public bool EligibleForClick;
    public bool UseDragThreshold = true;
    public bool Seen;
    /// <summary>
    /// Tells whether Hit is from the current frame. Reset leaves it alone, so the caller stamps it
    /// after claiming a slot.
    /// </summary>
    public long Frame;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public UiGraphic? Hit;
    public UiGraphic? PressHit;
    public SceneObject? Enter;
    public SceneObject? Press;
    public SceneObject? Click;
    public SceneObject? Drag;
    /// <summary>
    /// Negative infinity makes the first click's gap infinite, so it counts as 1.
    /// </summary>
    public double LastClickTime = double.NegativeInfinity;
    public int ClickCount;

    public void Reset(int id)
    {
        Id = id;
        InUse = true;
        Pressed = false;
        ReleasedThisFrame = false;
        Dragging = false;
        EligibleForClick = false;
        UseDragThreshold = true;
        Seen = false;
        Position = Vector2.Zero;
        Delta = Vector2.Zero;
        PressPosition = Vector2.Zero;
        Hit = null;
        PressHit = null;
        Enter = null;
        Press = null;
        Click = null;
        Drag = null;
        LastClickTime = double.NegativeInfinity;
        ClickCount = 0;
    }
}
