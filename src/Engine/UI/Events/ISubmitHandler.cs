namespace Engine.UI.Events;

/// <summary>Receives a call when the Submit button is pressed while its object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(UiEventSystem eventSystem);
}
