using Engine.Rendering;
using Engine.UI;

namespace Tallowick.Entities;

/// <summary>
/// Restyles the pictures of an entity by its lock state: renderer (or interface graphic) number i takes
/// colour i of the unlocked or the locked list, wrapping round, at its initialisation point and again
/// when its entity is unlocked. Colours stand for materials here: our renderers are tinted, not shaded.
/// </summary>
public class EntityLockMaterials : EntityBuilder
{
    /// <summary>Fill <see cref="renderers"/> and <see cref="graphics"/> with every one below this object when loaded.</summary>
    public bool autoFindRenderers = true;

    public Color[] lockMaterials = [];
    public Color[] unlockMaterials = [];
    public SpriteRenderer[] renderers = [];
    public UiGraphic[] graphics = [];

    public override void Initialize()
    {
        if (Entity is not { } entity)
        {
            return;
        }

        var colours = entity.IsUnlocked() ? unlockMaterials : lockMaterials;
        if (colours.Length == 0)
        {
            Engine.Logging.Log.Error("EntityLockMaterials on " + Name + " has no colours for the " + (entity.IsUnlocked() ? "unlocked" : "locked") + " state");
            return;
        }

        for (var i = 0; i < renderers.Length; i++)
        {
            renderers[i].Color = colours[i % colours.Length];
        }

        for (var i = 0; i < graphics.Length; i++)
        {
            graphics[i].Color = colours[(renderers.Length + i) % colours.Length];
        }
    }

    protected override void OnCreate()
    {
        if (autoFindRenderers)
        {
            var foundRenderers = new List<SpriteRenderer>();
            SceneObject.GetComponentsInChildren(foundRenderers, includeInactive: true);
            renderers = [.. foundRenderers];
            var foundGraphics = new List<UiGraphic>();
            SceneObject.GetComponentsInChildren(foundGraphics, includeInactive: true);
            graphics = [.. foundGraphics];
        }

        Entity.onEntityUnlocked += OnUnlocked;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        Entity.onEntityUnlocked -= OnUnlocked;
        base.OnDestroy();
    }

    private void OnUnlocked(Entity unlocked)
    {
        if (Entity is { } entity && entity.ID == unlocked.ID)
        {
            Initialize();
        }
    }
}
