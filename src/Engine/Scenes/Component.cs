using Engine.Core;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Lifecycle, in order: created, enabled,
/// first start (before its first frame), per-frame work, disabled, destroyed. Per-frame work is opt-in
/// through <see cref="IFrameUpdate"/>, <see cref="IAfterFrameUpdate"/> and <see cref="IPhysicsStepUpdate"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public GameWorld World => SceneObject.World ?? throw new InvalidOperationException($"'{SceneObject.Name}' is a template and has no world.");

    /// <summary>Whether this component wants to run; it actually runs only while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true } && Created;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool LiveEnabled { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Routines this component owns, so deactivating an object without routines costs nothing.</summary>
    internal int RoutineCount { get; set; }

    /// <summary>Runs once when the component joins a live scene, before it is enabled.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once, at the start of the first frame after the component was enabled.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>Starts a waiting routine owned by this component's object; it ends when the object is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(routine, this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, unless this component ends first; allocates nothing for a kept delegate.</summary>
    public RoutineHandle CallAfter(float seconds, Action action, bool realTime = false) => World.Routines.After(seconds, action, this, realTime);

    public void StopRoutine(RoutineHandle handle) => SceneObject.World?.Routines.Stop(handle);

    public void StopAllRoutines() => SceneObject.World?.Routines.StopAllOwnedBy(this);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
