namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer dragging it moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
