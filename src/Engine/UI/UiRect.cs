using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of an interface object, placed inside its parent's rectangle (y up, in canvas
/// units, which are reference pixels): anchors are fractions of the parent's rectangle, the pivot a
/// fraction of this one, the anchored position the pivot's offset from its anchor point and the size
/// delta what the rectangle adds to the anchors' span. The object's transform scale scales the
/// rectangle and its children about the pivot. Results are cached and re-done only when this
/// rectangle, a parent, the transform or the screen changed.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private int version;
    private UiRect? resolvedParent;
    private Canvas? canvas;
    private int resolvedVersion = -1;
    private int resolvedParentRevision = -1;
    private int resolvedTransformVersion = -1;
    private RectF layoutRect;
    private UiAffine affine = UiAffine.Identity;
    private RectF canvasRect;
    private RectF screenRect;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta = sizeDelta - change;
            AnchoredPosition = anchoredPosition + change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta = sizeDelta + change;
            AnchoredPosition = anchoredPosition + change * pivot;
        }
    }

    /// <summary>Grows each time the resolved rectangle is recomputed; caches of dependants compare it.</summary>
    public int Revision { get; private set; }

    /// <summary>The rectangle in its own layout space (before scaling), y up, in canvas units.</summary>
    public RectF LayoutRect
    {
        get
        {
            Resolve();
            return layoutRect;
        }
    }

    /// <summary>The rectangle on its canvas after scaling, y up, in canvas units.</summary>
    public RectF CanvasRect
    {
        get
        {
            Resolve();
            return canvasRect;
        }
    }

    /// <summary>The rectangle on screen in pixels, y down from the top-left, like pointer positions.</summary>
    public RectF ScreenRect
    {
        get
        {
            Resolve();
            return screenRect;
        }
    }

    /// <summary>Maps this rectangle's layout space to canvas units.</summary>
    public UiAffine Affine
    {
        get
        {
            Resolve();
            return affine;
        }
    }

    /// <summary>The canvas this rectangle lies on, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Resolve();
            return canvas;
        }
    }

    /// <summary>Screen pixels per layout unit along each axis (canvas scale times transform scales).</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            Resolve();
            var scale = canvas?.Scale ?? 1f;
            return new Vector2(MathF.Abs(affine.Scale.X), MathF.Abs(affine.Scale.Y)) * scale;
        }
    }

    /// <summary>The rectangle of the object, adding one when it has none (templates included).</summary>
    public static UiRect Of(SceneObject sceneObject) => sceneObject.GetComponent<UiRect>() ?? sceneObject.AddComponent<UiRect>();

    /// <summary>Sets the anchors to stretch over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A screen point (pixels, y down) in this rectangle's layout space (y up).</summary>
    public Vector2 ScreenToLayout(Vector2 screen)
    {
        Resolve();
        var scale = canvas?.Scale ?? 1f;
        var canvasHeight = canvas?.Size.Y ?? 0f;
        var canvasPoint = new Vector2(screen.X / scale, canvasHeight - screen.Y / scale);
        return affine.Invert(canvasPoint);
    }

    /// <summary>A point of this rectangle's layout space (y up) on screen (pixels, y down).</summary>
    public Vector2 LayoutToScreen(Vector2 layout)
    {
        Resolve();
        var scale = canvas?.Scale ?? 1f;
        var canvasHeight = canvas?.Size.Y ?? 0f;
        var canvasPoint = affine.Apply(layout);
        return new Vector2(canvasPoint.X * scale, (canvasHeight - canvasPoint.Y) * scale);
    }

    /// <summary>A screen distance in pixels (y down) as a layout distance (y up).</summary>
    public Vector2 ScreenDeltaToLayout(Vector2 screenDelta)
    {
        var pixels = PixelsPerUnit;
        return new Vector2(pixels.X == 0 ? 0 : screenDelta.X / pixels.X, pixels.Y == 0 ? 0 : -screenDelta.Y / pixels.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Brings the cached rectangle up to date; cheap when nothing changed.</summary>
    public void Resolve()
    {
        var parent = FindParentRect();
        int parentRevision;
        if (parent is not null)
        {
            parent.Resolve();
            parentRevision = parent.Revision;
        }
        else
        {
            var own = SceneObject?.GetComponent<Canvas>();
            if (own is not null && own.Enabled)
            {
                own.Refresh();
                parentRevision = own.Revision;
            }
            else
            {
                own = null;
                parentRevision = 0;
            }

            if (own != canvas)
            {
                canvas = own;
                resolvedVersion = -1;
            }
        }

        var transformVersion = SceneObject is null ? 0 : Transform.Version;
        if (parent == resolvedParent && parentRevision == resolvedParentRevision && version == resolvedVersion && transformVersion == resolvedTransformVersion)
        {
            return;
        }

        resolvedParent = parent;
        resolvedParentRevision = parentRevision;
        resolvedVersion = version;
        resolvedTransformVersion = transformVersion;
        Compute(parent);
        Revision++;
    }

    /// <summary>A copy made from a template carries the template's cache; it resolves afresh.</summary>
    protected internal override void OnCreate() => resolvedVersion = -1;

    private void Compute(UiRect? parent)
    {
        RectF parentRect;
        UiAffine parentAffine;
        if (parent is not null)
        {
            parentRect = parent.layoutRect;
            parentAffine = parent.affine;
            canvas = parent.canvas;
        }
        else if (canvas is not null)
        {
            // The canvas's own rectangle is the whole screen in canvas units, whatever its fields say.
            layoutRect = new RectF(0, 0, canvas.Size.X, canvas.Size.Y);
            affine = UiAffine.Identity;
            canvasRect = layoutRect;
            screenRect = new RectF(0, 0, canvas.PixelSize.X, canvas.PixelSize.Y);
            return;
        }
        else
        {
            parentRect = new RectF(0, 0, Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);
            parentAffine = UiAffine.Identity;
        }

        var anchorLow = parentRect.Min + parentRect.Size * anchorMin;
        var anchorHigh = parentRect.Min + parentRect.Size * anchorMax;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        layoutRect = new RectF(min.X, min.Y, size.X, size.Y);

        var scale = SceneObject is null ? Vector2.One : Transform.LocalScale;
        affine = scale == Vector2.One ? parentAffine : parentAffine.ScaledAbout(pivotPoint, scale);
        canvasRect = affine.Apply(layoutRect);
        var pixels = canvas?.Scale ?? 1f;
        var canvasHeight = canvas?.Size.Y ?? parentRect.Height;
        screenRect = new RectF(canvasRect.X * pixels, (canvasHeight - canvasRect.YMax) * pixels, canvasRect.Width * pixels, canvasRect.Height * pixels);
    }

    private UiRect? FindParentRect()
    {
        if (SceneObject is null)
        {
            return null;
        }

        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<UiRect>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            version++;
        }
    }
}
