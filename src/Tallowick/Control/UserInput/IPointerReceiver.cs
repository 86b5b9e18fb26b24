namespace Tallowick.Control.UserInput;

/// <summary>A control that reacts to the pointer events of the touch area on its object; each event is optional.</summary>
public interface IPointerReceiver
{
    void OnPointerDown(PointerInfo pointer)
    {
    }

    /// <summary>The pressed finger moved.</summary>
    void OnDrag(PointerInfo pointer)
    {
    }

    /// <summary>The pressed finger lifted (or the press was cut off).</summary>
    void OnPointerUp(PointerInfo pointer)
    {
    }

    /// <summary>The pressed finger lifted inside the area it went down on.</summary>
    void OnPointerClick(PointerInfo pointer)
    {
    }
}
