using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;

namespace Tallowick.UI;

/// <summary>
/// A scroll view that comes to rest on whole pages (the active children of its content). After a drag it
/// picks the page nearest where it was let go, nudged toward the drag's direction, and glides there; code
/// and buttons select, jump to or step through pages. Horizontal views count pages from the left,
/// vertical ones from the bottom. Every index is kept within the pages, and a view with a single page
/// (or none) rests at its start.
/// </summary>
public sealed class ScrollSnap : ScrollRect, IAfterFrameUpdate
{
    /// <summary>Scales the glide toward the target: frame time × elasticity × this.</summary>
    public const float SNAP_MULTIPLIER = 100f;

    /// <summary>How far (as a fraction of the whole scroll) a drag's direction pulls the choice of page.</summary>
    public const float SMOOTH_MULTIPLIER = 0.1f;

    // Closer than this the glide has arrived; stopping there spares the layout a change every frame.
    private const float SettleDistance = 0.0001f;

    /// <summary>Called with the new index whenever it changes.</summary>
    public CallbackList<int> onIndexChanged = new();

    /// <summary>The normalised scroll position the view glides to.</summary>
    public float snapTarget;

    /// <summary>Gliding toward <see cref="snapTarget"/> (off while dragged).</summary>
    public bool snapping = true;

    /// <summary>The screen point where the drag began.</summary>
    public Vector2 startDragPosition;

    /// <summary>The page the view rests on, or glides to.</summary>
    public int CurrentIndex { get; private set; }

    /// <summary>The number of active children of the content.</summary>
    public int ElementCount => PageCount;

    /// <summary>The axis the pages run along: horizontal when the view scrolls that way, else vertical.</summary>
    public bool IsHorizontalView => Horizontal || !Vertical;

    /// <summary>Glides to the page <paramref name="index"/> (kept within the pages).</summary>
    public void Select(int index)
    {
        index = ClampIndex(index);
        snapTarget = TargetOf(index);
        if (index != CurrentIndex)
        {
            CurrentIndex = index;
            onIndexChanged.Invoke(index);
        }
    }

    /// <summary>Moves to the page <paramref name="index"/> at once.</summary>
    public void Jump(int index)
    {
        Select(index);
        SetAxisPosition(snapTarget);
    }

    /// <summary>Back to the first page: the left of a horizontal view, the top of a vertical one.</summary>
    public void ResetIndex() => Jump(IsHorizontalView ? 0 : ElementCount - 1);

    public void Next() => Select(CurrentIndex + 1);

    public void Previous() => Select(CurrentIndex - 1);

    /// <summary>Steps to the next page unless on the last one; returns whether it stepped.</summary>
    public bool TryIncrementIndex()
    {
        if (CurrentIndex >= ElementCount - 1)
        {
            return false;
        }

        CurrentIndex++;
        snapTarget = TargetOf(CurrentIndex);
        onIndexChanged.Invoke(CurrentIndex);
        return true;
    }

    /// <summary>Steps to the previous page unless on the first one; returns whether it stepped.</summary>
    public bool TryDecrementIndex()
    {
        if (CurrentIndex <= 0)
        {
            return false;
        }

        CurrentIndex--;
        snapTarget = TargetOf(CurrentIndex);
        onIndexChanged.Invoke(CurrentIndex);
        return true;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        snapping = false;
        startDragPosition = eventData.Position;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        var wasDragging = IsDragging;
        base.OnEndDrag(eventData);
        snapping = true;
        if (!wasDragging)
        {
            return;
        }

        // The glide replaces the fling: carrying on with the drag's speed would fight it.
        Velocity = Vector2.Zero;
        var end = eventData.Position;

        // Screen y grows downward while the scroll position grows upward.
        var direction = IsHorizontalView ? MathF.Sign(startDragPosition.X - end.X) : MathF.Sign(end.Y - startDragPosition.Y);
        var count = ElementCount;
        var index = count <= 1 ? 0 : ClampIndex((int)MathF.Round((direction * SMOOTH_MULTIPLIER + AxisPosition) * (count - 1)));
        if (index != CurrentIndex)
        {
            snapTarget = TargetOf(index);
            CurrentIndex = index;
            onIndexChanged.Invoke(index);
        }
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (!snapping || Content is null || IsDragging)
        {
            return;
        }

        var position = AxisPosition;
        if (position == snapTarget)
        {
            return;
        }

        // The scroll view's own motion runs on real time, so pages still settle while the game is paused.
        var factor = Math.Clamp(World.Time.UnscaledDeltaTime * Elasticity * SNAP_MULTIPLIER, 0f, 1f);
        var next = float.Lerp(position, snapTarget, factor);
        if (MathF.Abs(next - snapTarget) < SettleDistance)
        {
            next = snapTarget;
        }

        SetAxisPosition(next);
    }

    protected override void OnCreate()
    {
        base.OnCreate();

        // This view picks its own pages; the base view's page gliding would pull the other way.
        PageSnapping = false;
    }

    private float AxisPosition => IsHorizontalView ? HorizontalNormalizedPosition : VerticalNormalizedPosition;

    private void SetAxisPosition(float position)
    {
        if (IsHorizontalView)
        {
            HorizontalNormalizedPosition = position;
        }
        else
        {
            VerticalNormalizedPosition = position;
        }
    }

    private int ClampIndex(int index)
    {
        var count = ElementCount;
        return count <= 1 ? 0 : Math.Clamp(index, 0, count - 1);
    }

    private float TargetOf(int index)
    {
        var count = ElementCount;
        return count <= 1 ? 0f : index / (float)(count - 1);
    }
}
