namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer dragging it is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
