using Engine.Logging;
using Engine.Scenes;

namespace Tallowick;

/// <summary>A base component that fetches its transform and chosen sibling components once and keeps them.</summary>
public abstract class CacheBehaviour : Component
{
    /// <summary>If we should debug this object.</summary>
    public bool debug;

    private Transform? cachedTransform;
    private readonly Dictionary<Type, Component> cache = [];

    public Transform CachedTransform => cachedTransform ??= Transform;

    /// <summary>Stores this object's component of <paramref name="type"/>; returns it, or null when the object has none.</summary>
    public Component? Cache(Type type)
    {
        if (cache.TryGetValue(type, out var existing))
        {
            Log.Warning(Name + " is already caching an object of type " + type.Name);
            return existing;
        }

        var component = SceneObject.GetComponent(type);
        if (component is not null)
        {
            cache[type] = component;
        }

        return component;
    }

    public T? Cache<T>() where T : Component => (T?)Cache(typeof(T));

    public T? GetCachedComponent<T>() where T : Component => cache.TryGetValue(typeof(T), out var component) ? (T)component : null;

    public bool IsCached(Type type) => cache.ContainsKey(type);
}
