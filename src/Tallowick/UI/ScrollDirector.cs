using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;

namespace Tallowick.UI;

/// <summary>
/// Hands a drag to a horizontal or a vertical scroll view, whichever axis the drag's first movement
/// follows more, so a carousel inside a list scrolls sideways while the list still scrolls up and down.
/// It belongs on the elements the pointer lands on, below both views.
/// </summary>
public sealed class ScrollDirector : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? horizontal;

    public ScrollRect? vertical;

    private ScrollRect? routed;

    /// <summary>The view the drag under way goes to, or null.</summary>
    public ScrollRect? Routed => routed;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        horizontal?.OnInitializePotentialDrag(eventData);
        vertical?.OnInitializePotentialDrag(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var moved = eventData.Delta;
        if (moved == Vector2.Zero)
        {
            moved = eventData.Position - eventData.PressPosition;
        }

        routed = MathF.Abs(moved.X) >= MathF.Abs(moved.Y) ? horizontal ?? vertical : vertical ?? horizontal;
        routed?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => routed?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        routed?.OnEndDrag(eventData);
        routed = null;
    }
}
