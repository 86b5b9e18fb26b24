using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>A piece of work a <see cref="TemplateConnection"/> applies to its template object (for example locking a rank).</summary>
public abstract class Tag : DataAsset
{
    public TemplateConnection? owner;

    /// <summary>If the tag is enabled.</summary>
    public bool enabled = true;

    /// <summary>Attaches the tag to <paramref name="connection"/> and names it after its type.</summary>
    public void Initialize(TemplateConnection connection)
    {
        owner = connection;
        Name = GetType().Name;
    }

    public void RunTag(TemplateConnection connection, SceneObject target)
    {
        if (enabled)
        {
            Run(connection, target);
        }
    }

    public abstract void Run(TemplateConnection connection, SceneObject target);

    /// <summary>Fetches the target's component of type <typeparamref name="T"/>; logs an error when it has none.</summary>
    protected bool GetComponent<T>(SceneObject target, out T component) where T : class
    {
        if (target.TryGetComponent(out component))
        {
            return true;
        }

        Log.Error("Trying to apply tag of type " + GetType().Name + " but it does not contain a component of type " + typeof(T).Name);
        return false;
    }
}
