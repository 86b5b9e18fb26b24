using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;

namespace Tallowick.UI;

/// <summary>
/// Shows where a virtual button is being pressed: a marker follows the pressing pointer until it lifts,
/// and a second marker stands in for it when the press follows the last one quickly (a double-tap hold).
/// </summary>
public sealed class ButtonPositionDisplay : Component, IPointerDownHandler, IPointerUpHandler, IFrameUpdate
{
    public const float DefaultDoubleTapTime = 0.1f;

    /// <summary>The object that shows the position.</summary>
    public SceneObject? positionDisplay;

    /// <summary>The object that shows the position when we are doing a double tap hold.</summary>
    public SceneObject? doubleTapPositionDisplay;

    /// <summary>The min time between taps to trigger a double tap, in seconds.</summary>
    public float doubleTapTime = DefaultDoubleTapTime;

    /// <summary>The pointer pressing now.</summary>
    public int pointerID;

    /// <summary>Seconds since the last press; no press yet counts as long ago, so a first press is never a double tap.</summary>
    public float tapTimer = float.MaxValue;

    private SceneObject? shown;

    /// <summary>The marker visible now, or null.</summary>
    public SceneObject? Shown => shown;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerID = eventData.PointerId;
        HideMarkers();
        shown = doubleTapPositionDisplay is not null && tapTimer < doubleTapTime ? doubleTapPositionDisplay : positionDisplay;
        shown?.SetActive(true);
        tapTimer = 0f;
        Follow();
    }

    public void OnPointerUp(PointerEventData eventData) => HideMarkers();

    void IFrameUpdate.OnFrame()
    {
        Follow();
        if (doubleTapPositionDisplay is not null && tapTimer < float.MaxValue)
        {
            // Taps are timed on real time: a slowed game must not widen the double-tap window.
            tapTimer += World.Time.UnscaledDeltaTime;
        }
    }

    protected override void OnCreate() => HideMarkers();

    private void Follow()
    {
        if (shown is { IsDestroyed: false } marker)
        {
            UiPlacement.MovePivotTo(UiRect.Of(marker), UiPlacement.PointerPosition(World.Input, pointerID));
        }
    }

    private void HideMarkers()
    {
        positionDisplay?.SetActive(false);
        doubleTapPositionDisplay?.SetActive(false);
        shown = null;
    }
}
