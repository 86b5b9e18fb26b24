using Engine.Core;
using Engine.Scenes;
using Tallowick.Triggers;

namespace Tallowick.Entities;

/// <summary>
/// Detects entities near it: on each <see cref="Check"/> it looks for overlapping objects and, for each
/// whose root carries an <see cref="Identification"/> that passes <see cref="filter"/>, reports the entity.
/// </summary>
public sealed class EntityDetector : OverlapDetector
{
    /// <summary>Filter used to check for other entities.</summary>
    public EntityFilter? filter;

    /// <summary>When we detect an entity.</summary>
    public CallbackList<Key> onEntityDetected = new();

    private readonly List<Identification> reported = [];

    /// <summary>
    /// Checks for overlaps, then reports each detected entity that passes the filter. The object this
    /// detector belongs to (its root, which a detector on a child part overlaps too) is never reported.
    /// </summary>
    public override void Check()
    {
        base.Check();
        if (filter is null)
        {
            return;
        }

        reported.Clear();
        var self = RootOf(SceneObject);
        var detected = Detected;
        for (var i = 0; i < detected.Count; i++)
        {
            var identification = RootOf(detected[i]).GetComponent<Identification>();

            // Parts of one object (a gift and its ribbon) are one entity detected once.
            if (identification?.entity is not { } entity || reported.Contains(identification) || !filter.CheckFilter(identification, self))
            {
                continue;
            }

            reported.Add(identification);
            onEntityDetected.Invoke(entity);
        }

        reported.Clear();
    }

    private static SceneObject RootOf(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        while (transform.Parent is not null)
        {
            transform = transform.Parent;
        }

        return transform.SceneObject;
    }
}
