/*
 * Keeps at least one key, sorted by time, so Evaluate can scan for the first key at or after the
 * given time and blend from its predecessor. Times outside the keys take the nearest end's colour.
 */
namespace Engine.Rendering;

/// <summary>Colours along 0..1, blended linearly between keys.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientKey[] keys;

    public Gradient(Color start, Color end)
    {
        keys = [new GradientKey(0, start), new GradientKey(1, end)];
    }

    public Gradient(params GradientKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        // The copy keeps sorting from reordering the caller's array.
        this.keys = (GradientKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int KeyCount => keys.Length;

    public GradientKey GetKey(int index) => keys[index];

    public void SetKeys(params GradientKey[] newKeys)
    {
        // The constructor checks, copies and sorts; if it throws, the current keys remain.
        var copy = new Gradient(newKeys);
        keys = copy.keys;
    }

    public Color Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                // Between keys at 0.2 and 0.6, time 0.3 blends a quarter of the way.
                return Color.Lerp(a.Color, b.Color, span <= 0 ? 1 : (time - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }
}
