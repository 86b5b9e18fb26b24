using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>
/// Configures the scene object it sits on from the entity of the nearest <see cref="Identification"/>
/// on that object or above it, at the chosen point of its lifecycle.
/// </summary>
public abstract class EntityBuilder : Component, IInitializable
{
    /// <summary>Method in which to run init.</summary>
    public InitializeMethod initializeMethod = InitializeMethod.WhenStarted;

    private Identification? id;

    /// <summary>Always false: a builder may run again whenever its entity changes.</summary>
    public virtual bool Initialized => false;

    /// <summary>The identification this builder reads, found on first use in its object or an ancestor.</summary>
    public Identification? ID => id ??= SceneObject.GetComponentInParent<Identification>();

    /// <summary>The entity of <see cref="ID"/>, or null.</summary>
    public Entity? Entity => ID?.entity;

    protected override void OnCreate()
    {
        if (initializeMethod == InitializeMethod.WhenLoaded)
        {
            Initialize();
        }
    }

    protected override void OnStart()
    {
        if (initializeMethod == InitializeMethod.WhenStarted)
        {
            Initialize();
        }
    }

    protected override void OnEnable()
    {
        if (initializeMethod == InitializeMethod.WhenEnabled)
        {
            Initialize();
        }
    }

    public abstract void Initialize();

    public virtual void Cleanup()
    {
    }
}
