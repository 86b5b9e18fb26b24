namespace Engine.UI.Events;

/// <summary>Receives a call when its object becomes the selected one.</summary>
public interface ISelectHandler
{
    void OnSelect(UiEventSystem eventSystem);
}
