using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>Places a copy of its entity's template object under itself (a preview of a character on its card).</summary>
public class EntityTemplate : EntityBuilder
{
    /// <summary>Use the entity's own template when it is a <see cref="TemplateConnection"/>.</summary>
    public bool useTemplateConnection = true;

    /// <summary>The entity data key that holds a template object.</summary>
    public string templateKey = "Template";

    /// <summary>The spawned copy.</summary>
    public SceneObject? instance;

    public override void Initialize()
    {
        if (instance is not null)
        {
            // Switched off at once so the old copy is not drawn beside the new one until the end of the frame.
            instance.SetActive(false);
            World.Destroy(instance);
            instance = null;
        }

        var entity = Entity;
        if (entity is null)
        {
            return;
        }

        var template = useTemplateConnection && entity is TemplateConnection connection
            ? connection.template
            : entity.GetData<SceneObject?>(templateKey, null);
        if (template is not null)
        {
            instance = World.Instantiate(template, SceneObject);
        }
    }
}
