namespace Engine.UI.Events;

/// <summary>Receives a call when the Cancel button is pressed while its object is selected.</summary>
public interface ICancelHandler
{
    void OnCancel(UiEventSystem eventSystem);
}
