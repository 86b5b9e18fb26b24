using Engine.Audio;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Puts the next gift in the hero's hand while the thrower is loaded and no throw is being aimed, so the
/// player sees what they will throw before touching the screen. The pictures are copies of the gift templates'
/// art without their physics, made once per template.
/// </summary>
public sealed class HeldGiftPreview : Component, IFrameUpdate
{
    public GiftThrower? thrower;

    private readonly Dictionary<Gift, SceneObject> previews = new(ReferenceEqualityComparer.Instance);
    private SceneObject? shown;

    public void OnFrame()
    {
        SceneObject? wanted = null;
        if (thrower is { Enabled: true, Loaded: true, Aiming: false, throwPoint: { } point } && thrower.PeekNextTemplate() is { } template)
        {
            wanted = PreviewOf(template, point);
        }

        if (wanted == shown)
        {
            return;
        }

        shown?.SetActive(false);
        shown = wanted;
        shown?.SetActive(true);
    }

    protected override void OnDisable()
    {
        shown?.SetActive(false);
        shown = null;
    }

    private SceneObject PreviewOf(Gift template, Transform point)
    {
        if (previews.TryGetValue(template, out var preview) && !preview.IsDestroyed)
        {
            return preview;
        }

        preview = World.Instantiate(template.SceneObject, point.Position, 0f, point.SceneObject);
        preview.Name = template.Name + " (held)";
        preview.SetActive(false);
        StripPhysics(preview);
        previews[template] = preview;
        return preview;
    }

    /// <summary>Only the picture is wanted: the copy must not be a gift, collide, be pushed by zones or make sounds.</summary>
    private void StripPhysics(SceneObject preview)
    {
        preview.Layer = Gift.FINISHED_LAYER;
        for (var i = preview.ComponentCount - 1; i >= 0; i--)
        {
            if (preview.GetComponentAt(i) is Collider2D or Rigidbody2D or Gift or SwishWatcher or CollisionEffects2D or AudioSource)
            {
                var component = preview.GetComponentAt(i);
                component.Enabled = false;
                World.Destroy(component);
            }
        }
    }
}
