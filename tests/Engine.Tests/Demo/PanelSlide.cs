/*
 * Moves a UI rectangle between two positions by easing a progress value. Show, Hide and Toggle
 * only set the target; OnFrame then moves progress towards it, and Apply turns it into a position.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.Demo;

/// <summary>Slides its rectangle between a hidden and a shown anchored position, eased, on unscaled time.</summary>
public sealed class PanelSlide : Component, IFrameUpdate
{
    public const float DefaultDuration = 0.35f;

    /// <summary>
    /// Runs from 0 (hidden) to 1 (shown), before easing; a reversal midway carries on from the
    /// current value.
    /// </summary>
    private float progress;
    private Vector2 hiddenPosition;
    private Vector2 shownPosition;

    public Vector2 HiddenPosition
    {
        get => hiddenPosition;
        set
        {
            hiddenPosition = value;
            Apply();
        }
    }

    public Vector2 ShownPosition
    {
        get => shownPosition;
        set
        {
            shownPosition = value;
            Apply();
        }
    }

    public float Duration { get; set; } = DefaultDuration;

    public bool Shown { get; private set; }

    public bool IsMoving => Shown ? progress < 1f : progress > 0f;

    public void Show() => Shown = true;

    public void Hide() => Shown = false;

    public void Toggle() => Shown = !Shown;

    void IFrameUpdate.OnFrame()
    {
        if (!IsMoving)
        {
            return;
        }

        // A zero or negative duration finishes in one frame and avoids the division.
        var step = Duration <= 0 ? 1f : World.Time.UnscaledDeltaTime / Duration;
        progress = Math.Clamp(progress + (Shown ? step : -step), 0f, 1f);
        Apply();
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        // Smoothstep: starts and ends gently.
        var eased = progress * progress * (3f - 2f * progress);
        // A progress of 0.25 eases to 0.15625 of the way.
        UiRect.Of(SceneObject).AnchoredPosition = Vector2.Lerp(hiddenPosition, shownPosition, eased);
    }
}
