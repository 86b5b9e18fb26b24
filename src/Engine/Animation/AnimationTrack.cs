/*
 * Stores one animated value as a time-sorted list of keys, works out the value at a given moment
 * and writes it to a scene object or component. The Key overloads pack their value into a Vector4
 * and end in one insert, which also tells the owning clip that its content changed. Playback takes
 * two steps: Evaluate interpolates between the two keys around a time, then Apply blends the
 * result into the property the track was built for. The track holds no playback position, so
 * animators sharing the clip do not disturb each other.
 */
using Engine.Logging;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Keys for one property of one object: the animated object itself (empty path) or a descendant named by a
/// path of child names separated by '/'. Keys are kept in time order.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>
    /// Slots from keyCount up are spare capacity holding default keys, so code that reads the array
    /// must stay below keyCount.
    /// </summary>
    private AnimationKey[] keys = [];
    private int keyCount;

    internal AnimationTrack(AnimationClip clip, AnimationProperty property, string path, Type? componentType, Action<object, float>? setter)
    {
        Clip = clip;
        Property = property;
        Path = path ?? string.Empty;
        // Empty segments are dropped: "a//b/" gives the same two segments as "a/b".
        PathSegments = Path.Length == 0 ? [] : Path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        ComponentType = componentType;
        Setter = setter;
    }

    public AnimationClip Clip { get; }

    public AnimationProperty Property { get; }

    public string Path { get; }

    public int KeyCount => keyCount;

    /// <summary>For float tracks bound to a component: the component type looked up on the target.</summary>
    public Type? ComponentType { get; }

    internal string[] PathSegments { get; }

    /// <summary>Receives the target (the component, or the scene object when no type is given) and the value.</summary>
    internal Action<object, float>? Setter { get; }

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison rejects both
    /// ends. The limit is keyCount, since the array may be longer.
    /// </summary>
    public AnimationKey GetKey(int index) => (uint)index < (uint)keyCount ? keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public float EndTime => keyCount == 0 ? 0f : keys[keyCount - 1].Time;

    public AnimationTrack Key(float time, float value, Easing easing = Easing.Linear) => Key(time, new Vector4(value, 0f, 0f, 0f), easing);

    public AnimationTrack Key(float time, Vector2 value, Easing easing = Easing.Linear) => Key(time, new Vector4(value.X, value.Y, 0f, 0f), easing);

    public AnimationTrack Key(float time, Color value, Easing easing = Easing.Linear) => Key(time, new Vector4(value.R, value.G, value.B, value.A), easing);

    /// <summary>Adds a key; a key at the same time as an existing one replaces it.</summary>
    public AnimationTrack Key(float time, Vector4 value, Easing easing = Easing.Linear)
    {
        // IsFinite also rejects NaN, which would defeat the ordered search below because
        // comparisons with it are false.
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are finite and not negative.");
        }

        // Stops at the first key that is not earlier than the new one, which is either the key to
        // replace or the place to insert.
        var index = 0;
        while (index < keyCount && keys[index].Time < time)
        {
            index++;
        }

        var key = new AnimationKey(time, value, easing);
        if (index < keyCount && keys[index].Time == time)
        {
            keys[index] = key;
        }
        else
        {
            if (keyCount == keys.Length)
            {
                Array.Resize(ref keys, Math.Max(4, keys.Length * 2));
            }

            // Moves the later keys up one slot; Array.Copy copes with the overlap. With keys at 0,
            // 1 and 3 and a new one at 2, index is 2 and only the key at 3 moves.
            Array.Copy(keys, index, keys, index + 1, keyCount - index);
            keys[index] = key;
            keyCount++;
        }

        // Runs after a replacement too, since a changed value alters the clip as much as a new key
        // does.
        Clip.OnTrackChanged();
        return this;
    }

    /// <summary>The track's value at <paramref name="time"/> seconds (held before the first and after the last key).</summary>
    public Vector4 Evaluate(float time)
    {
        if (keyCount == 0)
        {
            return Vector4.Zero;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keyCount - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // Times outside the keys have returned already, so a key at or after time exists and the
        // search ends inside the list.
        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        // Keys at 1 s and 3 s read at 1.5 s give t = 0.25. The earlier key's easing then bends t,
        // so the last key's easing has no effect.
        var t = span <= 0f ? 1f : (time - a.Time) / span;
        return Vector4.Lerp(a.Value, b.Value, EasingFunctions.Evaluate(a.Easing, t));
    }

    /// <summary>Writes <paramref name="value"/> to the target, blended with what it has by <paramref name="weight"/> (0..1).</summary>
    internal void Apply(in TrackTarget target, Vector4 value, float weight)
    {
        var transform = target.Object.Transform;
        switch (Property)
        {
            case AnimationProperty.LocalPosition:
                transform.LocalPosition = Blend(transform.LocalPosition, new Vector2(value.X, value.Y), weight);
                break;
            case AnimationProperty.LocalPositionX:
                transform.LocalPosition = transform.LocalPosition with { X = Blend(transform.LocalPosition.X, value.X, weight) };
                break;
            case AnimationProperty.LocalPositionY:
                // A one-number key keeps its number in X, even when it drives the Y axis.
                transform.LocalPosition = transform.LocalPosition with { Y = Blend(transform.LocalPosition.Y, value.X, weight) };
                break;
            case AnimationProperty.LocalRotation:
                transform.LocalRotation = Blend(transform.LocalRotation, value.X, weight);
                break;
            case AnimationProperty.LocalScale:
                transform.LocalScale = Blend(transform.LocalScale, new Vector2(value.X, value.Y), weight);
                break;
            case AnimationProperty.UniformScale:
                transform.LocalScale = Blend(transform.LocalScale, new Vector2(value.X, value.X), weight);
                break;
            case AnimationProperty.Color:
                // Without a component to colour, the track writes nothing.
                if (target.Component is not null)
                {
                    var current = ColorTargets.Get(target.Component);
                    ColorTargets.Set(target.Component, Color.Lerp(current, new Color(value.X, value.Y, value.Z, value.W), weight));
                }

                break;
            case AnimationProperty.Alpha:
                if (target.Component is not null)
                {
                    var current = ColorTargets.Get(target.Component);
                    ColorTargets.Set(target.Component, current with { A = Blend(current.A, value.X, weight) });
                }

                break;
            case AnimationProperty.Float:
                // The weight is not used for float tracks: the setter gets the full value even
                // while a layer is fading or only partly weighted.
                var receiver = (object?)target.Component ?? target.Object;
                // A setter that throws is logged here, so the tracks after it are still applied.
                try
                {
                    Setter?.Invoke(receiver, value.X);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"Float track '{Path}' of clip '{Clip.Name}' failed");
                }

                break;
        }
    }

    /// <summary>
    /// Full weight returns the new value exactly, without the rounding the formula can add. From 10
    /// to 20 at weight 0.25 gives 12.5.
    /// </summary>
    private static float Blend(float from, float to, float weight) => weight >= 1f ? to : from + (to - from) * weight;

    private static Vector2 Blend(Vector2 from, Vector2 to, float weight) => weight >= 1f ? to : Vector2.Lerp(from, to, weight);
}
