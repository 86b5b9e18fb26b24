using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>Raises an event locally on the event agent of every object whose collider overlaps a circle around this one.</summary>
public sealed class OverlapEvent : Component
{
    public const float DefaultRadius = 1f;

    /// <summary>If we should use 2D physics. The engine's physics is 2D only, so both settings query the same circle.</summary>
    public bool is2D;

    /// <summary>The radius of the overlapping.</summary>
    public float radius = DefaultRadius;

    /// <summary>The layers we want to send events to.</summary>
    public int layerMask = -1;

    /// <summary>The query to use; when unset, the world's physics if it answers overlap queries.</summary>
    public IOverlapSource? overlapSource;

    private readonly List<SceneObject> hits = [];

    public void InvokeOverlap(Key sendEvent)
    {
        var source = overlapSource ?? World.Physics as IOverlapSource;
        if (source is null)
        {
            Log.Error(Name + " cannot look for overlaps: no physics query is available");
            return;
        }

        hits.Clear();
        source.OverlapCircle(Transform.Position, radius, layerMask, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            hits[i].GetComponent<EventAgent>()?.InvokeEvent(sendEvent);
        }

        hits.Clear();
    }
}
