using Engine.Core;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>A control that runs <see cref="OnClick"/> when clicked, or when Submit is pressed while it is selected.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public CallbackList OnClick { get; } = new();

    /// <summary>Clicks the button from code, as the pointer would (nothing when it does not take input).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void OnSubmit(UiEventSystem eventSystem)
    {
        if (IsInteractable())
        {
            FlashPressed();
            OnClick.Invoke();
        }
    }
}
