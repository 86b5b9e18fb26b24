namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer leaves it and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
