using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>A button that clicks only on a quick tap: a click that comes 0.15 seconds or more after the press is dropped, so long presses do not click.</summary>
public sealed class TapButton : Component, IPointerReceiver, IClickSource
{
    public const float TAP_TIME = 0.15f;

    public CallbackList onClick = new();

    private double downTime = double.NegativeInfinity;

    public CallbackList OnClick => onClick;

    public void OnPointerDown(PointerInfo pointer) => downTime = pointer.Time;

    public void OnPointerClick(PointerInfo pointer)
    {
        if (pointer.Time - downTime < TAP_TIME)
        {
            onClick.Invoke();
        }
    }

    /// <summary>Forwards generic event data when it is pointer data (for event-trigger lists).</summary>
    public void PointerDown(object eventData)
    {
        if (eventData is PointerInfo pointer)
        {
            OnPointerDown(pointer);
        }
    }

    /// <summary>Forwards generic event data when it is pointer data (for event-trigger lists).</summary>
    public void PointerClick(object eventData)
    {
        if (eventData is PointerInfo pointer)
        {
            OnPointerClick(pointer);
        }
    }
}
