/*
 * Counts colliders entering and leaving a trigger and tints the sprite to match; each change of
 * the count, and enabling, goes through Apply.
 */
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Demo;

/// <summary>Colours the zone's sprite while at least one collider overlaps its trigger.</summary>
public sealed class TriggerZoneTint : Component, ITriggerHandler2D
{
    private SpriteRenderer? sprite;
    private int inside;

    public Color IdleColor { get; set; } = new(0.3f, 0.8f, 0.4f, 0.35f);

    public Color OccupiedColor { get; set; } = new(1f, 0.55f, 0.1f, 0.6f);

    /// <summary>How many colliders overlap the zone now.</summary>
    public int Inside => inside;

    public void OnTriggerEnter2D(Collider2D other)
    {
        inside++;
        Apply();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        // The floor of zero absorbs an exit whose enter was not counted, for example after
        // OnEnable reset the count.
        inside = Math.Max(0, inside - 1);
        Apply();
    }

    protected override void OnEnable()
    {
        // Without a sprite, Apply does nothing but counting goes on.
        sprite = GetComponent<SpriteRenderer>();
        inside = 0;
        Apply();
    }

    private void Apply()
    {
        if (sprite is not null)
        {
            sprite.Color = inside > 0 ? OccupiedColor : IdleColor;
        }
    }
}
