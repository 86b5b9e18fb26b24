using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>Marks its scene object as representing an entity, and registers it with that entity while enabled.</summary>
public class Identification : Component
{
    /// <summary>The entity that is used to define what this object is.</summary>
    public Entity? entity;

    /// <summary>If we should rename ourself with the entity name.</summary>
    public bool useEntityName = true;

    private Transform? cachedTransform;

    // The object's own name and the name this component gave it, so enabling again (a pooled object
    // handed out anew) renames from the object's own name instead of adding the entity's name once more.
    private string? ownName;
    private string? givenName;

    public Transform CachedTransform => cachedTransform ??= Transform;

    public SceneObject RepresentedObject => SceneObject;

    /// <summary>The entity; changing it while enabled moves the registration to the new entity.</summary>
    public Entity? Key
    {
        get => entity;
        set
        {
            // Registration follows enabling, so only a live, enabled component moves it; a template is never registered.
            var live = IsActiveAndEnabled;
            if (live && entity is not null)
            {
                Entity.DeregisterEntity(entity, this);
            }

            entity = value;
            if (live && entity is not null)
            {
                Entity.RegisterEntity(entity, this);
            }
        }
    }

    protected override void OnEnable()
    {
        cachedTransform = Transform;
        if (entity is null)
        {
            return;
        }

        if (useEntityName)
        {
            var current = SceneObject.Name;
            if (ownName is null || current != givenName)
            {
                ownName = current; // first enable, or someone else renamed it since
            }

            givenName = ownName + " " + entity.Name;
            SceneObject.Name = givenName;
        }

        Entity.RegisterEntity(entity, this);
    }

    protected override void OnDisable()
    {
        if (entity is not null)
        {
            Entity.DeregisterEntity(entity, this);
        }
    }
}
