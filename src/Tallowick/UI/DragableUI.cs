using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>An interface element that follows the mouse while dragged, keeping where it was grabbed.</summary>
public sealed class DragableUI : Component, IFrameUpdate
{
    /// <summary>If this element is currently being dragged.</summary>
    public bool dragging;

    /// <summary>Invoked when the dragging stops.</summary>
    public CallbackList onStopDragging = new();

    /// <summary>The element's offset from the mouse, taken when dragging started.</summary>
    public Vector2 offset;

    private bool following;

    /// <summary>Starts dragging from where the element is now.</summary>
    public void StartDragging()
    {
        dragging = true;
        TakeOffset();
    }

    public void StopDragging()
    {
        dragging = false;
        following = false;
        onStopDragging.Invoke();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!dragging)
        {
            following = false;
            return;
        }

        if (!following)
        {
            // Dragging was switched on directly: the grab point is where the mouse is now.
            TakeOffset();
        }

        UiPlacement.MovePivotTo(UiRect.Of(SceneObject), World.Input.MousePosition + offset);
    }

    private void TakeOffset()
    {
        offset = UiPlacement.PivotOnScreen(UiRect.Of(SceneObject)) - World.Input.MousePosition;
        following = true;
    }
}
