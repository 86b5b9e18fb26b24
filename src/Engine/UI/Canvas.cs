using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A screen-space interface layer. Its rectangle is the whole screen in canvas units: the screen in
/// pixels divided by <see cref="Scale"/>, which follows from the portrait reference resolution and the
/// scale mode. Canvases draw and take the pointer in <see cref="SortOrder"/> (higher on top); a canvas
/// under another canvas is part of that one.
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1080;
    public const float DefaultReferenceHeight = 1920;

    private readonly List<UiElement> elements = new(32);
    private CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    private Vector2 referenceResolution = new(DefaultReferenceWidth, DefaultReferenceHeight);
    private float matchWidthOrHeight = 0.5f;
    private float constantScale = 1f;
    private int settingsVersion;
    private int refreshedSettingsVersion = -1;
    private Vector2 refreshedPixels = new(-1, -1);
    private UiRect? rect;

    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => SetSetting(ref scaleMode, value);
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value, "The reference resolution must be positive.");
            }

            SetSetting(ref referenceResolution, value);
        }
    }

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => SetSetting(ref matchWidthOrHeight, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: pixels per canvas unit.</summary>
    public float ConstantScale
    {
        get => constantScale;
        set => SetSetting(ref constantScale, value > 0 ? value : 1f);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The screen in pixels.</summary>
    public Vector2 PixelSize { get; private set; }

    /// <summary>The canvas in canvas units (reference pixels).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Grows when the scale or the size changed.</summary>
    public int Revision { get; private set; }

    public UiRect Rect => rect ??= UiRect.Of(SceneObject);

    /// <summary>Graphics in drawing order (bottom first), as last built by <see cref="BuildElements"/>.</summary>
    public IReadOnlyList<UiElement> Elements => elements;

    /// <summary>Order among canvases of equal sort order: the order they were enabled in.</summary>
    internal long Sequence { get; set; }

    /// <summary>True when no parent object carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The scale a screen of <paramref name="pixels"/> gets in <paramref name="mode"/>.</summary>
    public static float ComputeScale(Vector2 pixels, Vector2 reference, CanvasScaleMode mode, float match, float constant)
    {
        if (pixels.X <= 0 || pixels.Y <= 0)
        {
            return 1f;
        }

        var widthRatio = pixels.X / reference.X;
        var heightRatio = pixels.Y / reference.Y;
        return mode switch
        {
            CanvasScaleMode.Fill => Math.Max(widthRatio, heightRatio),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), match)),
            CanvasScaleMode.ConstantPixelSize => constant,
            _ => Math.Min(widthRatio, heightRatio),
        };
    }

    /// <summary>Re-reads the screen size and recomputes the scale when something changed.</summary>
    public void Refresh()
    {
        var world = SceneObject?.World;
        var pixels = world is null
            ? referenceResolution
            : new Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight);
        if (pixels == refreshedPixels && settingsVersion == refreshedSettingsVersion)
        {
            return;
        }

        refreshedPixels = pixels;
        refreshedSettingsVersion = settingsVersion;
        Scale = ComputeScale(pixels, referenceResolution, scaleMode, matchWidthOrHeight, constantScale);
        PixelSize = pixels;
        Size = pixels / Scale;
        Revision++;
    }

    /// <summary>Collects the canvas's active graphics in drawing order with their masks, alphas and pointer blocking.</summary>
    public void BuildElements()
    {
        elements.Clear();
        Refresh();
        Walk(SceneObject, RectF.Empty, false, 1f, true);
    }

    protected internal override void OnCreate() => rect ??= UiRect.Of(SceneObject);

    protected internal override void OnEnable() => UiSystemOf(this).RegisterCanvas(this);

    protected internal override void OnDisable() => UiSystemOf(this).UnregisterCanvas(this);

    private static Events.UiEventSystem UiSystemOf(Component component) => component.World.UI;

    private void Walk(SceneObject sceneObject, RectF clip, bool clipped, float alpha, bool blocks)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return;
        }

        var count = sceneObject.ComponentCount;
        for (var i = 0; i < count; i++)
        {
            if (sceneObject.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = group.IgnoreParentGroups ? group.BlocksPointer : blocks && group.BlocksPointer;
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (sceneObject.GetComponentAt(i) is UiGraphic { IsActiveAndEnabled: true } graphic)
            {
                elements.Add(new UiElement(graphic, clip, clipped, alpha, blocks));
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (sceneObject.GetComponentAt(i) is RectMask { IsActiveAndEnabled: true } mask)
            {
                var area = mask.Rect.ScreenRect;
                clip = clipped ? clip.Intersect(area) : area;
                clipped = true;
            }
        }

        var transform = sceneObject.Transform;
        for (var c = 0; c < transform.ChildCount; c++)
        {
            Walk(transform.GetChild(c).SceneObject, clip, clipped, alpha, blocks);
        }
    }

    private void SetSetting<T>(ref T field, T value) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            settingsVersion++;
        }
    }
}
