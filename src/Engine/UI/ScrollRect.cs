using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A view that moves its content (a child rectangle of the viewport) by dragging and the scroll wheel,
/// with inertia that decelerates, an elastic spring back past the edges, and page helpers: each active
/// child of the content is a page (left to right, or top to bottom for a vertical view), and the view
/// can glide to a page, on its own after a drag when <see cref="PageSnapping"/> is on. Derived views
/// may extend the drag handling.
/// </summary>
public class ScrollRect : Component, IFrameUpdate, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const float DefaultElasticity = 0.1f;
    public const float DefaultDecelerationRate = 0.135f;
    public const float DefaultScrollSensitivity = 60f;
    public const float DefaultSnapSmoothTime = 0.15f;

    /// <summary>How far (in pages) the drag's direction pulls the snap choice toward the next page.</summary>
    public const float PageFlickBias = 0.3f;

    private const float StopSpeed = 1f;
    private const float SnapSettleDistance = 0.0005f;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousContentPosition;
    private Vector2 lastNotifiedPosition = new(float.NaN);
    private float dragStartPage;
    private float snapTarget;
    private float snapVelocity;
    private int targetPage;
    private UiRect? viewport;

    public UiRect? Content { get; set; }

    /// <summary>The visible area; this object's rectangle unless set.</summary>
    public UiRect Viewport
    {
        get => viewport ??= UiRect.Of(SceneObject);
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back inside the edges.</summary>
    public float Elasticity { get; set; } = DefaultElasticity;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = DefaultDecelerationRate;

    /// <summary>Canvas units the content moves per step of the scroll wheel.</summary>
    public float ScrollSensitivity { get; set; } = DefaultScrollSensitivity;

    /// <summary>After a drag, glide to the nearest page (biased toward the drag's direction).</summary>
    public bool PageSnapping { get; set; }

    public float SnapSmoothTime { get; set; } = DefaultSnapSmoothTime;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>True while gliding toward a page.</summary>
    public bool IsSnapping { get; private set; }

    /// <summary>Called with the normalised position whenever the content moved.</summary>
    public CallbackList<Vector2> OnValueChanged { get; } = new();

    /// <summary>Called with the page the view glides to whenever that page changes.</summary>
    public CallbackList<int> OnPageChanged { get; } = new();

    /// <summary>Horizontal 0 shows the content's left edge, 1 its right edge; vertical 0 its bottom, 1 its top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>The active children of the content.</summary>
    public int PageCount
    {
        get
        {
            if (Content is null)
            {
                return 0;
            }

            var count = 0;
            var transform = Content.Transform;
            for (var i = 0; i < transform.ChildCount; i++)
            {
                if (transform.GetChild(i).SceneObject.ActiveSelf)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The page nearest the current position (0 with one page or none).</summary>
    public int CurrentPage => Math.Clamp((int)MathF.Round(FractionalPage), 0, Math.Max(0, PageCount - 1));

    /// <summary>The page the view glides to, or last glided to.</summary>
    public int TargetPage => targetPage;

    /// <summary>The position in pages: 0 at the first page, PageCount - 1 at the last.</summary>
    public float FractionalPage
    {
        get
        {
            var pages = PageCount;
            if (pages <= 1)
            {
                return 0;
            }

            var fraction = PageAxis == 0 ? GetNormalized(0) : 1f - GetNormalized(1);
            return fraction * (pages - 1);
        }
    }

    private int PageAxis => Horizontal || !Vertical ? 0 : 1;

    /// <summary>Moves to a page (clamped): gliding when <paramref name="smooth"/>, else at once.</summary>
    public void SnapToPage(int page, bool smooth = true)
    {
        var pages = PageCount;
        page = Math.Clamp(page, 0, Math.Max(0, pages - 1));
        var fraction = pages <= 1 ? 0f : page / (float)(pages - 1);
        var normalized = PageAxis == 0 ? fraction : 1f - fraction;
        Velocity = Vector2.Zero;
        var changed = page != targetPage;
        targetPage = page;
        if (smooth)
        {
            snapTarget = normalized;
            snapVelocity = 0;
            IsSnapping = true;
        }
        else
        {
            IsSnapping = false;
            SetNormalized(PageAxis, normalized);
        }

        if (changed)
        {
            OnPageChanged.Invoke(page);
        }
    }

    public void NextPage() => SnapToPage(targetPage + 1);

    public void PreviousPage() => SnapToPage(targetPage - 1);

    /// <summary>Stops gliding and spring-back where the content is.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        IsSnapping = false;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        IsDragging = true;
        IsSnapping = false;
        pointerStart = Viewport.ScreenToLayout(eventData.Position);
        contentStart = Content.AnchoredPosition;
        dragStartPage = FractionalPage;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is null)
        {
            return;
        }

        var pointer = Viewport.ScreenToLayout(eventData.Position);
        var position = contentStart + (pointer - pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = Viewport.LayoutRect.Size;
            if (offset.X != 0)
            {
                position.X -= UiMath.RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= UiMath.RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!IsDragging)
        {
            return;
        }

        IsDragging = false;
        if (PageSnapping)
        {
            var now = FractionalPage;
            var moved = now - dragStartPage;
            var bias = moved == 0 ? 0 : MathF.Sign(moved) * PageFlickBias;
            SnapToPage((int)MathF.Round(now + bias));
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        IsSnapping = false;
        var amount = eventData.ScrollDelta * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        if (Vertical)
        {
            position.Y -= amount;
        }
        else if (Horizontal)
        {
            position.X -= amount;
        }

        SetContentPosition(position);
        if (MovementType == ScrollMovement.Clamped)
        {
            SetContentPosition(Content.AnchoredPosition + CalculateOffset(Vector2.Zero));
        }
    }

    void IFrameUpdate.OnFrame()
    {
        if (Content is null)
        {
            return;
        }

        var deltaTime = World.Time.UnscaledDeltaTime;
        if (IsSnapping && !IsDragging)
        {
            Glide(deltaTime);
        }
        else if (!IsDragging)
        {
            Settle(deltaTime);
        }

        if (IsDragging && Inertia && deltaTime > 0)
        {
            var speed = (Content.AnchoredPosition - previousContentPosition) / deltaTime;
            Velocity = Vector2.Lerp(Velocity, speed, Math.Min(1f, deltaTime * 10f));
        }

        previousContentPosition = Content.AnchoredPosition;
        var normalized = NormalizedPosition;
        if (normalized != lastNotifiedPosition)
        {
            lastNotifiedPosition = normalized;
            OnValueChanged.Invoke(normalized);
        }
    }

    protected internal override void OnEnable()
    {
        if (Content is not null)
        {
            previousContentPosition = Content.AnchoredPosition;
        }
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        IsSnapping = false;
        Velocity = Vector2.Zero;
    }

    private void Glide(float deltaTime)
    {
        var axis = PageAxis;
        var current = GetNormalized(axis);
        var next = UiMath.SmoothDamp(current, snapTarget, ref snapVelocity, SnapSmoothTime, deltaTime);
        if (MathF.Abs(next - snapTarget) < SnapSettleDistance)
        {
            next = snapTarget;
            IsSnapping = false;
        }

        SetNormalized(axis, next);
    }

    private void Settle(float deltaTime)
    {
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (offset == Vector2.Zero && velocity == Vector2.Zero)
        {
            return;
        }

        var position = Content!.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            var axisOffset = axis == 0 ? offset.X : offset.Y;
            var speed = axis == 0 ? velocity.X : velocity.Y;
            var value = axis == 0 ? position.X : position.Y;
            if (MovementType == ScrollMovement.Elastic && axisOffset != 0)
            {
                value = UiMath.SmoothDamp(value, value + axisOffset, ref speed, Elasticity, deltaTime);
                if (MathF.Abs(speed) < StopSpeed)
                {
                    speed = 0;
                }
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(DecelerationRate, deltaTime);
                if (MathF.Abs(speed) < StopSpeed)
                {
                    speed = 0;
                }

                value += speed * deltaTime;
            }
            else
            {
                speed = 0;
            }

            if (axis == 0)
            {
                position.X = value;
                velocity.X = speed;
            }
            else
            {
                position.Y = value;
                velocity.Y = speed;
            }
        }

        Velocity = velocity;
        if (MovementType == ScrollMovement.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        content.AnchoredPosition = position;
    }

    /// <summary>The content's bounds in the viewport's layout space, grown to the view where it is smaller (aligned by its pivot).</summary>
    private RectF ContentBounds(RectF view)
    {
        var content = Content!.LayoutRect;
        var pivot = Content.Pivot;
        var min = content.Min;
        var size = content.Size;
        if (size.X < view.Width)
        {
            min.X -= (view.Width - size.X) * pivot.X;
            size.X = view.Width;
        }

        if (size.Y < view.Height)
        {
            min.Y -= (view.Height - size.Y) * pivot.Y;
            size.Y = view.Height;
        }

        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to fill the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null || MovementType == ScrollMovement.Unrestricted)
        {
            return Vector2.Zero;
        }

        var view = Viewport.LayoutRect;
        var bounds = ContentBounds(view);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            var minOffset = view.X - (bounds.X + delta.X);
            var maxOffset = view.XMax - (bounds.XMax + delta.X);
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            var minOffset = view.Y - (bounds.Y + delta.Y);
            var maxOffset = view.YMax - (bounds.YMax + delta.Y);
            if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0;
        }

        var view = Viewport.LayoutRect;
        var bounds = ContentBounds(view);
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        var hidden = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        if (hidden <= 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        var view = Viewport.LayoutRect;
        var bounds = ContentBounds(view);
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        var hidden = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        var wantedMin = viewMin - value * Math.Max(0, hidden);
        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += wantedMin - contentMin;
        }
        else
        {
            position.Y += wantedMin - contentMin;
        }

        Content.AnchoredPosition = position;
    }
}
