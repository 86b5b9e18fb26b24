namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer goes down on it and a drag may follow.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
