using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Freezes a world-space element where it was when enabled (its parents may move on) and fades it out as
/// the main camera moves away from where it was then: alpha = 1 - clamp(distance / <see cref="fadeOffset"/>, 0, 1).
/// It fades its canvas group, or else its renderer.
/// </summary>
public sealed class LazyWorldUI : Component, IAfterFrameUpdate
{
    public const float DefaultFadeOffset = 3f;

    /// <summary>Camera travel, in metres, over which the element fades out.</summary>
    public float fadeOffset = DefaultFadeOffset;

    /// <summary>Faded; the one on this object when not set.</summary>
    public CanvasGroup? canvasGroup;

    private Renderer? fadedRenderer;
    private Vector2 frozenPosition;
    private Vector2 frozenCameraPosition;
    private bool frozen;

    /// <summary>The alpha given after the last frame.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Freezes the element here, measuring the camera's travel from where it is now.</summary>
    public void Freeze()
    {
        frozenPosition = Transform.Position;
        frozenCameraPosition = World.Rendering.MainCamera?.Transform.Position ?? Vector2.Zero;
        frozen = true;
        Apply(1f);
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (!frozen)
        {
            Freeze();
        }

        if (Transform.Position != frozenPosition)
        {
            Transform.Position = frozenPosition;
        }

        var camera = World.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }

        var distance = Vector2.Distance(camera.Transform.Position, frozenCameraPosition);
        var faded = fadeOffset > 0 ? Math.Clamp(distance / fadeOffset, 0f, 1f) : (distance > 0 ? 1f : 0f);
        Apply(1f - faded);
    }

    protected override void OnCreate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        fadedRenderer = GetComponent<Renderer>();
    }

    protected override void OnEnable() => Freeze();

    private void Apply(float alpha)
    {
        Alpha = alpha;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
        }
        else if (fadedRenderer is not null)
        {
            fadedRenderer.Color = fadedRenderer.Color with { A = alpha };
        }
    }
}
