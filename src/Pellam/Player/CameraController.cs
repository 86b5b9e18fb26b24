using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// On the camera: the mask darkens the edges of the view to draw the eye to the throw (during the
/// tutorial). It answers the animator boolean "ShowMask" when an animator is set, else fades itself.
/// </summary>
public sealed class CameraController : Component, IFrameUpdate
{
    public const string SHOW_MASK_KEY = "ShowMask";
    public const float MaskAlpha = 0.45f;
    public Animator? animator;
    public float fadeSeconds = 0.4f;
    private readonly List<SpriteRenderer> edges = new(4);
    private bool showing;
    private float alpha;

    public bool Showing => showing;

    /// <summary>Builds the four dark edges of the mask under a camera of this half-height.</summary>
    public static void BuildMask(SceneObject cameraObject, float orthographicSize)
    {
        var width = orthographicSize * 2f;
        var band = orthographicSize * 0.22f;
        ArtShapes.Add(cameraObject, "Mask Top", Sprite.Square, new Vector2(width * 2f, band), Palette.UiShadow.WithAlpha(0f), new Vector2(0, orthographicSize - band * 0.5f), 200).SortingLayer = 3;
        ArtShapes.Add(cameraObject, "Mask Bottom", Sprite.Square, new Vector2(width * 2f, band), Palette.UiShadow.WithAlpha(0f), new Vector2(0, -orthographicSize + band * 0.5f), 200).SortingLayer = 3;
    }

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>();
        SceneObject.GetComponentsInChildren(edges, includeInactive: true);
        for (var i = edges.Count - 1; i >= 0; i--)
        {
            if (!edges[i].Name.StartsWith("Mask", StringComparison.Ordinal))
            {
                edges.RemoveAt(i);
            }
        }
    }

    public void ShowMask(bool show)
    {
        showing = show;
        animator?.SetBool(SHOW_MASK_KEY, show);
    }

    public void OnFrame()
    {
        var target = showing ? MaskAlpha : 0f;
        if (alpha == target)
        {
            return;
        }

        var step = fadeSeconds <= 0 ? 1f : World.Time.UnscaledDeltaTime / fadeSeconds * MaskAlpha;
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        for (var i = 0; i < edges.Count; i++)
        {
            edges[i].Color = edges[i].Color.WithAlpha(alpha);
        }
    }
}
