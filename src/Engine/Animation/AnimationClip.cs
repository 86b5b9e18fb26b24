using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Property tracks played together: local position, rotation, scale, colour and alpha of the animated object
/// or of its descendants by path, and float tracks with setters for any other property. A definition shared
/// by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private float explicitLength = -1f;

    public AnimationClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (explicitLength >= 0f)
            {
                return explicitLength;
            }

            var end = 0f;
            for (var i = 0; i < tracks.Count; i++)
            {
                end = MathF.Max(end, tracks[i].EndTime);
            }

            return end;
        }
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Length), value, "A clip's length is a finite number of seconds, at least 0.");
            }

            explicitLength = value;
        }
    }

    public int TrackCount => tracks.Count;

    /// <summary>Grows when tracks or keys change, so animators rebuild their bindings.</summary>
    internal int Version { get; private set; }

    public AnimationTrack GetTrack(int index) => tracks[index];

    /// <summary>A track of a transform or colour property of the object at <paramref name="path"/> ("" for the animated object).</summary>
    public AnimationTrack Track(AnimationProperty property, string path = "")
    {
        if (property == AnimationProperty.Float)
        {
            throw new ArgumentException("Float tracks need a setter; use FloatTrack.", nameof(property));
        }

        return Add(new AnimationTrack(this, property, path, null, null));
    }

    /// <summary>A float track whose values go to <paramref name="setter"/> with the target object.</summary>
    public AnimationTrack FloatTrack(string path, Action<SceneObject, float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new AnimationTrack(this, AnimationProperty.Float, path, null, (target, value) => setter((SceneObject)target, value)));
    }

    /// <summary>A float track for a component of type <typeparamref name="T"/> on the target object, found once per animator.</summary>
    public AnimationTrack FloatTrack<T>(string path, Action<T, float> setter) where T : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new AnimationTrack(this, AnimationProperty.Float, path, typeof(T), (target, value) => setter((T)target, value)));
    }

    /// <summary>Applies the clip at <paramref name="time"/> seconds to <paramref name="root"/> and its descendants (looks paths up on every call).</summary>
    public void Sample(SceneObject root, float time)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (ClipBinding.TryResolve(root, track, out var target))
            {
                track.Apply(target, track.Evaluate(time), 1f);
            }
        }
    }

    internal void OnTrackChanged() => Version++;

    private AnimationTrack Add(AnimationTrack track)
    {
        tracks.Add(track);
        Version++;
        return track;
    }
}
