using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// Merges interface canvases of one group: the first merger of a group (or a master) keeps its place, and
/// the others hand it their children and remove themselves. A master arriving later takes the group's
/// children and replaces the merger it found.
/// </summary>
public sealed class CanvasMerger : Component
{
    private static readonly Dictionary<Key, CanvasMerger> mergers = [];

    /// <summary>The elements this merger holds: its own direct children and those handed to it.</summary>
    public List<Transform> Children = [];

    /// <summary>If this canvas should contain the other canvases in the same group.</summary>
    public bool isMaster;

    /// <summary>The insert positions for our elements among the children of the merger they join.</summary>
    public int insertIndex;

    /// <summary>The group that we want to merge into.</summary>
    public Key? groupKey;

    /// <summary>The merger registered for <paramref name="key"/>, or null.</summary>
    public static CanvasMerger? Get(Key key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!mergers.TryGetValue(key, out var merger))
        {
            return null;
        }

        if (IsUsable(merger))
        {
            return merger;
        }

        // Left by a destroyed object or an earlier world.
        mergers.Remove(key);
        return null;
    }

    public void Merge()
    {
        if (groupKey is null)
        {
            Log.Warning(Name + " has no group to merge into.");
            return;
        }

        var registered = Get(groupKey);
        if (isMaster || registered is null)
        {
            if (registered is not null && registered != this)
            {
                AddChildren(registered.Children, insertIndex);
                registered.Children.Clear();
                World.Destroy(registered.SceneObject);
            }

            mergers[groupKey] = this;
            return;
        }

        if (registered == this)
        {
            return;
        }

        registered.AddChildren(Children, insertIndex);
        Children.Clear();
        World.Destroy(SceneObject);
    }

    /// <summary>Makes <paramref name="children"/> children of this merger, at positions from <paramref name="index"/> on, in their order.</summary>
    public void AddChildren(IList<Transform> children, int index)
    {
        ArgumentNullException.ThrowIfNull(children);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is null || child.SceneObject.IsDestroyed)
            {
                continue;
            }

            // The list keeps the order the elements are drawn in, as the sibling positions do.
            Children.Insert(Math.Clamp(index + i, 0, Children.Count), child);

            // Interface elements keep their anchors in their new canvas, not their world position.
            child.SetParent(Transform, keepWorld: false);
            child.SetSiblingIndex(index + i);
        }
    }

    /// <summary>Gives up the group's registration when this merger holds it.</summary>
    public void Deregister()
    {
        if (groupKey is not null && mergers.TryGetValue(groupKey, out var registered) && registered == this)
        {
            mergers.Remove(groupKey);
        }
    }

    protected override void OnStart()
    {
        Children.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Children.Add(transform.GetChild(i));
        }

        Merge();
    }

    protected override void OnDestroy() => Deregister();

    private static bool IsUsable(CanvasMerger merger) =>
        !merger.IsDestroyed && merger.SceneObject is { IsDestroyed: false, DestroyPending: false } owner && owner.World == GameWorld.Current;
}
