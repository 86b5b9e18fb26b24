using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// One-off property animations: move, scale, rotate, fade or recolour an object, or drive any float, over a
/// time with an easing, on scaled or real time, with a completion callback. A new tween of a property
/// replaces the one already running on that property of the object. Tweens end with their object.
/// </summary>
public static class Tween
{
    public static TweenHandle Move(SceneObject target, Vector2 to, float duration, Easing easing = Easing.EaseOutQuad, Action? onComplete = null, bool unscaledTime = false, float delay = 0f) =>
        Start(target, TweenProperty.LocalPosition, new Vector4(to, 0f, 0f), duration, easing, onComplete, unscaledTime, delay);

    public static TweenHandle MoveWorld(SceneObject target, Vector2 to, float duration, Easing easing = Easing.EaseOutQuad, Action? onComplete = null, bool unscaledTime = false, float delay = 0f) =>
        Start(target, TweenProperty.Position, new Vector4(to, 0f, 0f), duration, easing, onComplete, unscaledTime, delay);

    public static TweenHandle Scale(SceneObject target, Vector2 to, float duration, Easing easing = Easing.EaseOutQuad, Action? onComplete = null, bool unscaledTime = false, float delay = 0f) =>
        Start(target, TweenProperty.LocalScale, new Vector4(to, 0f, 0f), duration, easing, onComplete, unscaledTime, delay);

    public static TweenHandle Rotate(SceneObject target, float toDegrees, float duration, Easing easing = Easing.EaseOutQuad, Action? onComplete = null, bool unscaledTime = false, float delay = 0f) =>
        Start(target, TweenProperty.LocalRotation, new Vector4(toDegrees, 0f, 0f, 0f), duration, easing, onComplete, unscaledTime, delay);

    /// <summary>Fades the alpha of the object's renderer (or other colour target).</summary>
    public static TweenHandle Fade(SceneObject target, float toAlpha, float duration, Easing easing = Easing.Linear, Action? onComplete = null, bool unscaledTime = false, float delay = 0f) =>
        Start(target, TweenProperty.Alpha, new Vector4(toAlpha, 0f, 0f, 0f), duration, easing, onComplete, unscaledTime, delay);

    /// <summary>Changes the whole colour of the object's renderer (or other colour target).</summary>
    public static TweenHandle Tint(SceneObject target, Color to, float duration, Easing easing = Easing.Linear, Action? onComplete = null, bool unscaledTime = false, float delay = 0f) =>
        Start(target, TweenProperty.Color, new Vector4(to.R, to.G, to.B, to.A), duration, easing, onComplete, unscaledTime, delay);

    /// <summary>Drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/>; it runs while <paramref name="owner"/> is active.</summary>
    public static TweenHandle Value(SceneObject owner, float from, float to, float duration, Action<float> setter, Easing easing = Easing.Linear, Action? onComplete = null, bool unscaledTime = false, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var entry = Entry(TweenProperty.Value, new Vector4(to, 0f, 0f, 0f), duration, easing, onComplete, unscaledTime, delay);
        entry.From = new Vector4(from, 0f, 0f, 0f);
        entry.HasFrom = true;
        entry.Setter = setter;
        return TweenerOf(owner).Add(entry);
    }

    /// <summary>Stops every tween on the object, without their callbacks.</summary>
    public static void StopAll(SceneObject target) => target.GetComponent<Tweener>()?.StopAll();

    private static TweenHandle Start(SceneObject target, TweenProperty property, Vector4 to, float duration, Easing easing, Action? onComplete, bool unscaledTime, float delay) =>
        TweenerOf(target).Add(Entry(property, to, duration, easing, onComplete, unscaledTime, delay));

    private static TweenEntry Entry(TweenProperty property, Vector4 to, float duration, Easing easing, Action? onComplete, bool unscaledTime, float delay)
    {
        if (!(duration >= 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, at least 0.");
        }

        return new TweenEntry
        {
            Property = property,
            To = to,
            Duration = duration,
            Easing = easing,
            OnComplete = onComplete,
            UnscaledTime = unscaledTime,
            Delay = MathF.Max(0f, delay),
        };
    }

    private static Tweener TweenerOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponent<Tweener>() ?? target.AddComponent<Tweener>();
    }
}
