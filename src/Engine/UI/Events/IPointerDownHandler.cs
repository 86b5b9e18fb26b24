namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer goes down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
