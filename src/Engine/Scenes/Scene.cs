using Engine.Core;
namespace Engine.Scenes;

/// <summary>
/// A set of root objects loaded together. While a scene is being built its objects are configured
/// but not alive; when the build ends every component is created, enabled and then first started
/// at the start of the next frame.
/// </summary>
public sealed class Scene
{
    private readonly List<Transform> roots = [];

    internal Scene(GameWorld world, string name, int handle)
    {
        World = world;
        Name = name;
        Handle = handle;
    }

    public GameWorld World { get; }

    public string Name { get; }

    /// <summary>Unique per load: the same scene loaded twice gets two handles.</summary>
    public int Handle { get; }

    /// <summary>The position of this scene's definition in the registration order; -1 for scenes made by hand.</summary>
    public int BuildIndex { get; internal init; } = -1;

    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's builder runs; objects made then go live together afterwards.</summary>
    public bool IsBuilding { get; internal set; }

    public int RootCount => roots.Count;

    public SceneObject GetRoot(int index) => roots[index].SceneObject;

    internal List<Transform> RootList => roots;

    /// <summary>Makes a new object in this scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var sceneObject = new SceneObject(name);
        Add(sceneObject, parent);
        return sceneObject;
    }

    /// <summary>
    /// Brings a template tree (an object belonging to no scene) into this scene; its components
    /// come alive now, or when the build ends if the scene is still being built.
    /// </summary>
    public SceneObject Add(SceneObject sceneObject, SceneObject? parent = null)
    {
        if (!sceneObject.IsTemplate)
        {
            throw new InvalidOperationException($"'{sceneObject.Name}' already belongs to scene '{sceneObject.Scene!.Name}'.");
        }

        if (!IsLoaded && !IsBuilding)
        {
            throw new InvalidOperationException($"Scene '{Name}' is not loaded.");
        }

        sceneObject.SetSceneRecursive(this);
        if (parent is not null)
        {
            if (parent.Scene != this)
            {
                throw new InvalidOperationException($"Parent '{parent.Name}' is not in scene '{Name}'.");
            }

            sceneObject.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            roots.Add(sceneObject.Transform);
            sceneObject.RefreshActiveInHierarchy();
        }

        if (!IsBuilding)
        {
            World.BringAlive(sceneObject);
        }

        return sceneObject;
    }

    internal void OnRootChanged(SceneObject sceneObject)
    {
        var isRoot = sceneObject.Transform.Parent is null;
        var listed = roots.Contains(sceneObject.Transform);
        if (isRoot && !listed)
        {
            roots.Add(sceneObject.Transform);
        }
        else if (!isRoot && listed)
        {
            roots.Remove(sceneObject.Transform);
        }
    }

    internal void MoveObject(SceneObject sceneObject, Scene target)
    {
        roots.Remove(sceneObject.Transform);
        sceneObject.SetSceneRecursive(target);
        if (sceneObject.Transform.Parent is null)
        {
            target.roots.Add(sceneObject.Transform);
        }
    }

    internal void RemoveRoot(Transform transform) => roots.Remove(transform);

    public override string ToString() => Name;
}
