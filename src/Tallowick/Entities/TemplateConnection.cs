using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>An entity that names the template object representing it, and tags that are applied to that template.</summary>
public class TemplateConnection : Entity
{
    /// <summary>The template object that represents this entity (set by the scene or game code).</summary>
    public SceneObject? template;

    public List<Tag> tags = [];

    public SceneObject? Template
    {
        get => template;
        set => template = value;
    }

    /// <summary>The template of the registered key with <paramref name="id"/>; fails when no key has it or it is not a connection.</summary>
    public static SceneObject? GetTemplate(int id)
    {
        var key = GetKey(id) ?? throw new KeyNotFoundException("No key is registered with ID " + id + ".");
        return ((TemplateConnection)key).template;
    }

    public void AddTag(Tag tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        tags.Add(tag);
    }

    public void RemoveTag(Tag tag) => tags.Remove(tag);

    public void RunTags() => RunTags(template);

    public void RunTags(SceneObject? target)
    {
        if (target is null)
        {
            // A connection without a template has nothing for its tags to work on.
            Log.Warning("Cannot apply the tags of " + AssetName + ": it has no template object.");
            return;
        }

        if (debug)
        {
            Log.Info("Applying tags to " + target.Name);
        }

        for (var i = 0; i < tags.Count; i++)
        {
            if (tags[i].enabled)
            {
                tags[i].Run(this, target);
            }
        }
    }
}
