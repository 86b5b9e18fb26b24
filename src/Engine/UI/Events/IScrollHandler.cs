namespace Engine.UI.Events;

/// <summary>Receives a call when the scroll wheel turns over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
