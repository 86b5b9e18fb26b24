/*
 * Writes one clip's tracks onto the objects below one root. Apply keeps a target per track index,
 * discards the whole set when the clip's version changes, and calls TryResolve only for slots that
 * are empty or whose object or component has been destroyed. A track that cannot be resolved is
 * skipped while the others still apply.
 */
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// One animator's resolved targets for one clip, so paths are walked once rather than every frame.
/// A target that was missing or destroyed is looked up again when the clip next applies.
/// </summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip clip;
    private readonly SceneObject root;
    private TrackTarget?[] targets = [];
    private int version = -1;

    public ClipBinding(AnimationClip clip, SceneObject root)
    {
        this.clip = clip;
        this.root = root;
    }

    public void Apply(float time, float weight)
    {
        if (version != clip.Version)
        {
            version = clip.Version;
            // The new array holds only nulls, so the loop below resolves each track of the changed
            // clip afresh.
            targets = new TrackTarget?[clip.TrackCount];
        }

        for (var i = 0; i < targets.Length; i++)
        {
            var track = clip.GetTrack(i);
            var target = targets[i];
            if (target is null || target.Value.Object.IsDestroyed || target.Value.Component is { IsDestroyed: true })
            {
                if (!TryResolve(root, track, out var resolved))
                {
                    // Clearing the slot drops the destroyed target and makes the next Apply try
                    // this track again.
                    targets[i] = null;
                    continue;
                }

                targets[i] = target = resolved;
            }

            track.Apply(target.Value, track.Evaluate(time), weight);
        }
    }

    public static bool TryResolve(SceneObject root, AnimationTrack track, out TrackTarget target)
    {
        target = default;
        var transform = root.Transform;
        var segments = track.PathSegments;
        // With no segments the root itself is the target; the first segment that finds nothing
        // ends the walk with null.
        for (var s = 0; s < segments.Length && transform is not null; s++)
        {
            transform = transform.Find(segments[s]);
        }

        if (transform is null || transform.SceneObject.IsDestroyed)
        {
            return false;
        }

        var sceneObject = transform.SceneObject;
        Component? component = null;
        if (track.Property is AnimationProperty.Color or AnimationProperty.Alpha)
        {
            component = ColorTargets.Find(sceneObject);
            if (component is null)
            {
                return false;
            }
        }
        else if (track.Property == AnimationProperty.Float && track.ComponentType is not null)
        {
            // Only a float track that names a component type needs a component; without a type it
            // resolves with a null one.
            component = sceneObject.GetComponent(track.ComponentType);
            if (component is null)
            {
                return false;
            }
        }

        target = new TrackTarget(sceneObject, component);
        return true;
    }
}
