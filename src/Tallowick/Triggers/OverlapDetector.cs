using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Events;

namespace Tallowick.Triggers;

/// <summary>
/// Finds the objects whose colliders overlap a circle around this object when asked to
/// (<see cref="Check"/>): at most <see cref="maximumDetections"/> of them, on the layers of
/// <see cref="layerMask"/>. Kinds of detector decide what a detection means.
/// </summary>
public class OverlapDetector : Component
{
    public const float DEFAULT_DETECTION_RADIUS = 10f;
    public const int DEFAULT_MAXIMUM_DETECTIONS = 10;

    /// <summary>The radius of the circle searched, in world units.</summary>
    public float detectionRadius = DEFAULT_DETECTION_RADIUS;

    /// <summary>The layers whose colliders are detected.</summary>
    public LayerMask layerMask = LayerMask.Everything;

    /// <summary>The most objects one check reports; the rest of a crowd is ignored.</summary>
    public int maximumDetections = DEFAULT_MAXIMUM_DETECTIONS;

    /// <summary>The query to use; when unset, the world's 2D physics.</summary>
    public IOverlapSource? overlapSource;

    private readonly List<SceneObject> detected = [];
    private readonly List<SceneObject> found = [];
    private readonly List<Collider2D> colliders = [];

    /// <summary>The objects the last check found, each once, in the order the query gave them.</summary>
    public IReadOnlyList<SceneObject> Detected => detected;

    /// <summary>Looks again for the objects that overlap the circle; the buffers are kept, so a check allocates nothing.</summary>
    public virtual void Check()
    {
        detected.Clear();
        found.Clear();
        var centre = Transform.Position;
        var radius = float.IsFinite(detectionRadius) ? Math.Max(0f, detectionRadius) : 0f;
        if (overlapSource is not null)
        {
            overlapSource.OverlapCircle(centre, radius, layerMask.Value, found);
        }
        else
        {
            PhysicsWorld2D.Of(World).OverlapCircle(centre, radius, colliders, layerMask.Value);
            for (var i = 0; i < colliders.Count; i++)
            {
                found.Add(colliders[i].SceneObject);
            }

            colliders.Clear();
        }

        for (var i = 0; i < found.Count && detected.Count < maximumDetections; i++)
        {
            // An object with several colliders is one detection.
            if (!detected.Contains(found[i]))
            {
                detected.Add(found[i]);
            }
        }

        found.Clear();
    }
}
