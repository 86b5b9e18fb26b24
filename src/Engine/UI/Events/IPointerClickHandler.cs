namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer goes down and up on it without being dragged away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
