namespace Engine.UI.Events;

/// <summary>Receives a call when the pointer that went down on it is released (wherever it is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
