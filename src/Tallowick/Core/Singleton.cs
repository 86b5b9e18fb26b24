using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick;

/// <summary>
/// A component of which one instance exists. It registers itself when created; asked for before that,
/// it is found among the loaded scenes or made on demand on an object kept across scene loads.
/// </summary>
public abstract class Singleton<T> : Component, IApplicationEvents where T : Singleton<T>
{
    private static T? localInstance;
    private static bool applicationQuiting;

    static Singleton()
    {
        SingletonStates.Register(static () =>
        {
            localInstance = null;
            applicationQuiting = false;
        });
    }

    /// <summary>True once the application began to quit; <see cref="Instance"/> then answers null.</summary>
    public static bool Quiting => applicationQuiting;

    /// <summary>The registered instance, without searching or creating one.</summary>
    public static T? RegisteredInstance =>
        localInstance is not null && IsUsable(localInstance, GameWorld.Current) ? localInstance : null;

    public static T? Instance
    {
        get
        {
            if (applicationQuiting)
            {
                Log.Warning("Trying to access instance of type " + typeof(T).FullName + " while the application is exiting, this is not allowed and will return null");
                return null;
            }

            var world = GameWorld.Current;
            if (localInstance is not null && !IsUsable(localInstance, world))
            {
                localInstance = null;
            }

            if (localInstance is not null)
            {
                return localInstance;
            }

            if (world is null)
            {
                Log.Error("No game world is running, so no instance of type " + typeof(T).Name + " can be found or made");
                return null;
            }

            var found = world.FindObjectOfType<T>();
            if (found is not null)
            {
                localInstance = found;
                return found;
            }

            var holder = world.CreateObject(typeof(T).FullName ?? typeof(T).Name);
            var made = (T)holder.AddComponent(typeof(T));
            localInstance = made;
            world.KeepAcrossLoads(holder);
            Log.Warning("No instance of type " + typeof(T).Name + " exists in the scene, adding a new one now; the new instance survives scene loads");
            return made;
        }
    }

    /// <summary>Registers this instance; a second instance removes itself and raises <see cref="DuplicateSingletonException"/>.</summary>
    protected override void OnCreate()
    {
        var registered = localInstance;
        if (registered is not null && registered != this && IsUsable(registered, World))
        {
            // Keep the newcomer from running at all before it is removed at the end of the frame.
            Enabled = false;
            World.Destroy(this);
            throw new DuplicateSingletonException(typeof(T).Name, SceneObject.Name);
        }

        localInstance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (localInstance == this)
        {
            localInstance = null;
        }
    }

    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Derived singletons that override this call it last, so their own quit work still sees the instance.</summary>
    public virtual void OnApplicationQuit() => applicationQuiting = true;

    /// <summary>An instance counts only while it lives in the running world (tests start many worlds).</summary>
    private static bool IsUsable(T instance, GameWorld? world) =>
        !instance.IsDestroyed && instance.SceneObject is { IsDestroyed: false } owner && owner.World == world;
}
