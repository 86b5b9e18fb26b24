namespace Engine.Audio;

/// <summary>
/// How loud a tone is over its life: rise to full in <see cref="Attack"/> seconds, fall to the
/// <see cref="Sustain"/> level (0..1) in <see cref="Decay"/>, hold, and fade out over the last <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full volume throughout, with a few milliseconds at each end so the tone does not click.</summary>
    public static readonly Envelope Default = new(0.005f, 0f, 1f, 0.01f);

    /// <summary>A short hit: instant rise, quick fall to silence.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.15f, 0f, 0.02f);

    /// <summary>The gain at <paramref name="time"/> seconds into a tone lasting <paramref name="duration"/>.</summary>
    public float GainAt(float time, float duration)
    {
        if (time < 0f || time > duration)
        {
            return 0f;
        }

        float gain;
        if (Attack > 0f && time < Attack)
        {
            gain = time / Attack;
        }
        else if (Decay > 0f && time < Attack + Decay)
        {
            gain = 1f - (1f - Sustain) * ((time - Attack) / Decay);
        }
        else
        {
            gain = Attack + Decay <= 0f && Sustain <= 0f ? 1f : Sustain;
        }

        var releaseStart = duration - Release;
        if (Release > 0f && time > releaseStart)
        {
            gain *= MathF.Max(0f, (duration - time) / Release);
        }

        return gain;
    }
}
