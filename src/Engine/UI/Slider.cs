/*
 * Keeps one number inside a range and translates between it, the pointer and the anchors of two
 * rectangles. Changes to the value, the limits or the rounding mode all pass through Set, which
 * clamps, rounds, stores, redraws and only then notifies. A press either records how far the
 * pointer is from the value or jumps to the pointer, and later drags reuse that recorded offset.
 * PointerFraction and UpdateVisuals both mirror the fraction for reversed directions, so they must
 * change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (optionally whole numbers) set by
/// pressing on the track or dragging the handle. The fill rectangle's anchors and the handle's anchors
/// follow the value along <see cref="Direction"/>; the handle's parent is the track.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private UiRect? fillRect;
    private UiRect? handleRect;
    private SliderDirection direction;
    /// <summary>
    /// Pointer fraction minus value fraction at the moment of the press, in units of track length;
    /// zero after a press on the bare track.
    /// </summary>
    private float grabOffset;

    /// <summary>Called with the new value whenever it changes (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public CallbackList<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Re-applies the current value so it fits the new limit, which can notify. Starting
            // from value 0 in 0 to 1, MinValue = 5 gives 1 (the limits are sorted to 1 and 5),
            // then MaxValue = 10 gives 5, so listeners hear twice.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // The equality test avoids dividing zero by zero. Limits in descending order still work: 7
        // between 10 and 0 gives -3 / -10 = 0.3.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the track's start to the value.</summary>
    public UiRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value inside its parent, the track.</summary>
    public UiRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method's early return ends only the base method, so the test is repeated before
        // the value is touched.
        if (!IsInteractable())
        {
            return;
        }

        // Grabbing the handle keeps it under the finger; pressing the track jumps to the pointer.
        grabOffset = 0;
        if (handleRect is not null && handleRect.ContainsScreenPoint(eventData.Position))
        {
            // With the value at 0.5 and a press at 0.53 the offset is 0.03, so dragging to 0.73
            // sets 0.70 and the handle does not jump.
            grabOffset = PointerFraction(eventData.Position) - NormalizedValue;
        }
        else
        {
            NormalizedValue = PointerFraction(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            NormalizedValue = PointerFraction(eventData.Position) - grabOffset;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Fits the stored value to the limits without raising the event, so enabling the control
        // is silent.
        Set(value, notify: false);
        UpdateVisuals();
    }

    private float PointerFraction(Vector2 screen)
    {
        // The handle's parent is preferred, then the fill's parent, then this object's own
        // rectangle, so pressing works with either visual missing.
        var track = handleRect?.Transform.Parent?.SceneObject.GetComponent<UiRect>()
            ?? fillRect?.Transform.Parent?.SceneObject.GetComponent<UiRect>()
            ?? UiRect.Of(SceneObject);
        var area = track.ScreenRect;
        // Vertical fractions are measured from YMax towards smaller Y. On a track at X 100 and 200
        // wide, X 150 gives 0.25, or 0.75 when reversed; a track without size counts as 0 before
        // mirroring.
        var fraction = Horizontal
            ? (area.Width <= 0 ? 0 : (screen.X - area.X) / area.Width)
            : (area.Height <= 0 ? 0 : (area.YMax - screen.Y) / area.Height);
        fraction = Math.Clamp(fraction, 0f, 1f);
        return Reversed ? 1f - fraction : fraction;
    }

    private void Set(float requested, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the limits are sorted
        // first.
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        // NaN would pass through the clamp unchanged, so it is replaced by the lower limit.
        var next = float.IsNaN(requested) ? low : Math.Clamp(requested, low, high);
        if (wholeNumbers)
        {
            // Midpoints go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            next = MathF.Round(next);
        }

        if (next == value)
        {
            // The fraction can move while the value stays: 5 is halfway in 0 to 10 but a quarter
            // of 0 to 20.
            UpdateVisuals();
            return;
        }

        // Stored and drawn before the callback, so a listener that reads the slider sees the new
        // state.
        value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (fillRect is not null)
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            // At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed. Only the anchors on the
            // sliding axis are written; the other axis keeps its layout.
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null)
        {
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            var at = Reversed ? 1f - n : n;
            // Both anchors get the same position, which pins the handle to a point on this axis.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 vector, int axis, float component)
    {
        if (axis == 0)
        {
            vector.X = component;
        }
        else
        {
            vector.Y = component;
        }
    }
}
