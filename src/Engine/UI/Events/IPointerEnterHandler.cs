namespace Engine.UI.Events;

/// <summary>Receives a call when a pointer moves onto it or a child.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
