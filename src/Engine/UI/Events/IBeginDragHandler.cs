namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer pressed on it moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
