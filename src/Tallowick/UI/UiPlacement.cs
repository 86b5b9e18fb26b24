using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>Moves interface rectangles to screen points (pixels, y down) through their parents' layout.</summary>
internal static class UiPlacement
{
    /// <summary>Where the rectangle's pivot is on screen.</summary>
    public static Vector2 PivotOnScreen(UiRect rect)
    {
        var layout = rect.LayoutRect;
        return rect.LayoutToScreen(layout.Min + layout.Size * rect.Pivot);
    }

    /// <summary>Moves the rectangle so that its pivot lies on <paramref name="screen"/>.</summary>
    public static void MovePivotTo(UiRect rect, Vector2 screen)
    {
        var layout = rect.LayoutRect;
        var pivot = layout.Min + layout.Size * rect.Pivot;
        var target = ToParentLayout(rect, screen);
        var offset = target - pivot;
        if (offset != Vector2.Zero)
        {
            rect.AnchoredPosition += offset;
        }
    }

    /// <summary>Places the rectangle (centred anchors) over <paramref name="area"/> on screen.</summary>
    public static void CoverScreenArea(UiRect rect, RectF area)
    {
        var corner = ToParentLayout(rect, new Vector2(area.X, area.Y));
        var opposite = ToParentLayout(rect, new Vector2(area.X + area.Width, area.Y + area.Height));
        var min = Vector2.Min(corner, opposite);
        var size = Vector2.Abs(opposite - corner);
        var centre = new Vector2(0.5f);
        rect.AnchorMin = centre;
        rect.AnchorMax = centre;
        rect.Pivot = centre;
        var parentLayout = ParentRect(rect)?.LayoutRect ?? new RectF(0, 0, Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);
        var anchor = parentLayout.Min + parentLayout.Size * 0.5f;
        rect.SizeDelta = size;
        rect.AnchoredPosition = min + size * 0.5f - anchor;
    }

    /// <summary>The nearest rectangle above <paramref name="rect"/>'s object, or null.</summary>
    public static UiRect? ParentRect(UiRect rect)
    {
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<UiRect>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A screen point in the layout space the rectangle is placed in (its parent's).</summary>
    private static Vector2 ToParentLayout(UiRect rect, Vector2 screen)
    {
        var parent = ParentRect(rect);
        if (parent is not null)
        {
            return parent.ScreenToLayout(screen);
        }

        // Without a parent rectangle, layout units are pixels over the reference height, y up.
        return new Vector2(screen.X, Canvas.DefaultReferenceHeight - screen.Y);
    }

    /// <summary>The screen position of pointer <paramref name="pointerId"/>: that touch, else the mouse.</summary>
    public static Vector2 PointerPosition(Engine.Input.InputSystem input, int pointerId)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == pointerId)
            {
                return touch.Position;
            }
        }

        return input.MousePosition;
    }

    /// <summary>The first object up from <paramref name="sceneObject"/> (itself included) without a parent.</summary>
    public static Transform RootOf(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        while (transform.Parent is not null)
        {
            transform = transform.Parent;
        }

        return transform;
    }
}
