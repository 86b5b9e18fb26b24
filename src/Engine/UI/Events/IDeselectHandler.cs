namespace Engine.UI.Events;

/// <summary>Receives a call when its object stops being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(UiEventSystem eventSystem);
}
