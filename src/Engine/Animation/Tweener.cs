/*
 * Advances an object's tweens once a frame and writes their values to its transform, its colour
 * target or a setter. Add appends an entry and returns a handle that finds it by id. An entry
 * waits out its delay, reads its start value in Begin, is written by Write each frame, and is
 * retired by setting its property to None. Retired slots stay in place until Compact closes the
 * gaps, which must not happen while OnFrame walks the array by index; the walking flag guards
 * that.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Runs the tweens of its object, added by <see cref="Tween"/>. Tweens live in a reused array, so a running
/// tween costs no allocation per frame. Disabled with its object, it pauses its tweens.
/// </summary>
public sealed class Tweener : Component, IFrameUpdate
{
    private TweenEntry[] entries = new TweenEntry[4];
    /// <summary>
    /// Slots in use from the front of the array, including retired ones until Compact runs.
    /// </summary>
    private int count;
    /// <summary>
    /// Ids stay with an entry when Compact moves it, so handles store the id and not the slot.
    /// </summary>
    private int nextId = 1;
    private bool walking;

    public int ActiveCount => count;

    /// <summary>
    /// Value tweens skip the replacement step, so several can run side by side. Matching is by
    /// exact property: a Color tween does not replace an Alpha tween.
    /// </summary>
    internal TweenHandle Add(TweenEntry entry)
    {
        if (entry.Property != TweenProperty.Value)
        {
            // A second tween of the same property would fight the first; the newer one wins.
            for (var i = 0; i < count; i++)
            {
                if (entries[i].Property == entry.Property)
                {
                    // The replaced tween ends where it is, and its completion callback is dropped
                    // without being called.
                    entries[i].Property = TweenProperty.None;
                    entries[i].OnComplete = null;
                }
            }

            if (entry.Property is TweenProperty.Color or TweenProperty.Alpha)
            {
                entry.ColorTarget = ColorTargets.Find(SceneObject);
            }
        }

        if (!walking)
        {
            // Compacting before the capacity check reuses retired slots before the array has to
            // double.
            Compact();
        }

        if (count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        entry.Id = nextId++;
        entries[count++] = entry;
        return new TweenHandle(this, entry.Id);
    }

    internal bool IsRunning(int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (entries[i].Id == id && entries[i].Property != TweenProperty.None)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An unknown id or an already retired entry matches nothing, so a second call for the same
    /// tween has no effect.
    /// </summary>
    internal void Stop(int id, bool complete)
    {
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref entries[i];
            if (entry.Id != id || entry.Property == TweenProperty.None)
            {
                continue;
            }

            if (complete)
            {
                // A tween completed during its delay has not read its start value yet, which Write
                // uses to compute the end value.
                if (!entry.Running)
                {
                    Begin(ref entry);
                }

                Write(ref entry, 1f);
            }

            var callback = complete ? entry.OnComplete : null;
            // The entry is retired before its callback is called, so a callback that completes the
            // same handle does not run itself again. Clearing the delegates also releases what
            // they captured.
            entry.Property = TweenProperty.None;
            entry.OnComplete = null;
            entry.Setter = null;
            Invoke(callback);
            return;
        }
    }

    internal void StopAll()
    {
        if (walking)
        {
            // During a walk the entries are only marked; resetting the count here would let new
            // tweens land in slots the walk has yet to visit.
            for (var i = 0; i < count; i++)
            {
                entries[i].Property = TweenProperty.None;
                entries[i].OnComplete = null;
            }

            return;
        }

        for (var i = 0; i < count; i++)
        {
            entries[i] = default;
        }

        count = 0;
    }

    void IFrameUpdate.OnFrame()
    {
        var time = World.Time;
        // The count is taken once, so tweens added during this walk get their first step next
        // frame.
        var walk = count;
        walking = true;
        for (var i = 0; i < walk; i++)
        {
            ref var entry = ref entries[i];
            if (entry.Property == TweenProperty.None)
            {
                continue;
            }

            var delta = entry.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
            if (entry.Delay > 0f)
            {
                entry.Delay -= delta;
                if (entry.Delay > 0f)
                {
                    continue;
                }

                // The part of the frame left after the delay counts towards the tween: a delay of
                // 0.1 and a frame of 0.25 leave -0.15, so it starts 0.15 seconds in.
                delta = -entry.Delay;
                entry.Delay = 0f;
            }

            if (!entry.Running)
            {
                Begin(ref entry);
            }

            entry.Elapsed += delta;
            // A zero duration goes straight to the end, which also avoids dividing by zero.
            var t = entry.Duration <= 0f ? 1f : MathF.Min(1f, entry.Elapsed / entry.Duration);
            Write(ref entry, t);
            if (t >= 1f)
            {
                var callback = entry.OnComplete;
                entry.Property = TweenProperty.None;
                entry.OnComplete = null;
                entry.Setter = null;

                // The callback may start new tweens here; they are appended past this walk.
                Invoke(callback);
            }
        }

        walking = false;
        Compact();
    }

    protected internal override void OnCreate()
    {
        // A copy of another object's tweener starts with nothing running.
        entries = new TweenEntry[4];
        count = 0;
    }

    /// <summary>
    /// Runs when the delay is over, not when the tween is added, so the tween starts from wherever
    /// the property is by then. Without a colour target the start stays as it was, and Write skips
    /// the colour as well.
    /// </summary>
    private void Begin(ref TweenEntry entry)
    {
        entry.Running = true;
        if (entry.HasFrom)
        {
            return;
        }

        var transform = Transform;
        entry.From = entry.Property switch
        {
            TweenProperty.LocalPosition => new Vector4(transform.LocalPosition, 0f, 0f),
            TweenProperty.Position => new Vector4(transform.Position, 0f, 0f),
            TweenProperty.LocalScale => new Vector4(transform.LocalScale, 0f, 0f),
            TweenProperty.LocalRotation => new Vector4(transform.LocalRotation, 0f, 0f, 0f),
            TweenProperty.Color when entry.ColorTarget is not null => ToVector(ColorTargets.Get(entry.ColorTarget)),
            TweenProperty.Alpha when entry.ColorTarget is not null => new Vector4(ColorTargets.Get(entry.ColorTarget).A, 0f, 0f, 0f),
            _ => entry.From,
        };
    }

    /// <summary>
    /// From t = 1 on the factor is exactly 1 whatever the easing, so the last write lands on the
    /// end value.
    /// </summary>
    private void Write(ref TweenEntry entry, float t)
    {
        var eased = EasingFunctions.Evaluate(entry.Easing, t);

        // Back and elastic curves overshoot; the value follows them past the ends on purpose.
        var value = entry.From + (entry.To - entry.From) * (t >= 1f ? 1f : eased);
        var transform = Transform;
        switch (entry.Property)
        {
            case TweenProperty.LocalPosition:
                transform.LocalPosition = new Vector2(value.X, value.Y);
                break;
            case TweenProperty.Position:
                transform.Position = new Vector2(value.X, value.Y);
                break;
            case TweenProperty.LocalScale:
                transform.LocalScale = new Vector2(value.X, value.Y);
                break;
            case TweenProperty.LocalRotation:
                transform.LocalRotation = value.X;
                break;
            case TweenProperty.Color:
                if (entry.ColorTarget is { IsDestroyed: false })
                {
                    ColorTargets.Set(entry.ColorTarget, new Rendering.Color(value.X, value.Y, value.Z, value.W));
                }

                break;
            case TweenProperty.Alpha:
                if (entry.ColorTarget is { IsDestroyed: false })
                {
                    // The current colour is read again on each write, so changes others make to
                    // red, green and blue during a fade are kept.
                    ColorTargets.Set(entry.ColorTarget, ColorTargets.Get(entry.ColorTarget) with { A = value.X });
                }

                break;
            case TweenProperty.Value:
                try
                {
                    entry.Setter?.Invoke(value.X);
                }
                catch (Exception exception)
                {
                    // A throwing setter is logged and the tween goes on, so the object's other
                    // tweens still advance and the setter is called again next frame.
                    Log.Exception(exception, $"A value tween on '{Name}' failed");
                }

                break;
        }
    }

    private void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"A tween's completion callback on '{Name}' failed");
        }
    }

    /// <summary>
    /// Moves live entries forward in their order: live, retired, live with a count of 3 becomes two
    /// live entries and a count of 2.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (entries[read].Property != TweenProperty.None)
            {
                entries[write++] = entries[read];
            }
        }

        for (var i = write; i < count; i++)
        {
            // Wiping the freed tail releases the callbacks, setters and components its stale
            // copies still refer to.
            entries[i] = default;
        }

        count = write;
    }

    private static Vector4 ToVector(Rendering.Color color) => new(color.R, color.G, color.B, color.A);
}
