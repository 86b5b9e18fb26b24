namespace Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones of basic waveforms with envelopes and sweeps, mixed together,
/// so no recorded media is needed. Everything is deterministic.
/// </summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 44_100;

    /// <summary>Frequency of the note A above middle C, the reference of equal temperament.</summary>
    public const float ConcertPitch = 440f;

    private const int ConcertPitchNote = 69;
    private const int SemitonesPerOctave = 12;

    /// <summary>The frequency of a MIDI note number (60 = middle C, 69 = A at 440 Hz).</summary>
    public static float NoteFrequency(int note) => ConcertPitch * MathF.Pow(2f, (note - ConcertPitchNote) / (float)SemitonesPerOctave);

    /// <summary>Renders the tone as mono samples.</summary>
    public static float[] Render(SynthTone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        AudioClip.CheckFormat(sampleRate, 1);
        var frames = Math.Max(0, (int)MathF.Round(MathF.Max(0f, tone.Duration) * sampleRate));
        var samples = new float[frames];
        RenderInto(samples, tone, sampleRate);
        return samples;
    }

    /// <summary>A mono clip of the tone, synthesised on a worker (its samples are waited for on first use).</summary>
    public static AudioClip CreateClip(string name, SynthTone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        AudioClip.CheckFormat(sampleRate, 1);
        var frames = Math.Max(0, (int)MathF.Round(MathF.Max(0f, tone.Duration) * sampleRate));
        return AudioClip.Synthesise(name, frames, samples => RenderInto(samples, tone, sampleRate), sampleRate);
    }

    /// <summary>Adds the tone into <paramref name="target"/> (mono), starting at its first sample.</summary>
    public static void RenderInto(Span<float> target, SynthTone tone, int sampleRate = DefaultSampleRate, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(tone);
        var duration = MathF.Max(0f, tone.Duration);
        var frames = Math.Min(target.Length, (int)MathF.Round(duration * sampleRate));
        var start = MathF.Max(0f, tone.Frequency);
        var end = tone.EndFrequency > 0f ? tone.EndFrequency : start;
        var duty = Math.Clamp(tone.DutyCycle, 0.01f, 0.99f);
        var noise = (uint)tone.Seed | 1u;
        var noiseValue = NextNoise(ref noise);
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var time = i / (float)sampleRate;
            var progress = duration <= 0f ? 0f : time / duration;

            // Pitch sweeps are exponential, which the ear hears as even.
            var frequency = start > 0f && end > 0f ? start * MathF.Pow(end / start, progress) : start + (end - start) * progress;
            if (tone.VibratoRate > 0f && tone.VibratoDepth != 0f)
            {
                frequency *= 1f + tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoRate * time);
            }

            var cycle = (float)(phase - Math.Floor(phase));
            var value = tone.Waveform switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * cycle),
                Waveform.Square => cycle < duty ? 1f : -1f,
                Waveform.Triangle => cycle < 0.5f ? 4f * cycle - 1f : 3f - 4f * cycle,
                Waveform.Saw => 2f * cycle - 1f,
                _ => noiseValue,
            };

            var nextPhase = phase + frequency / sampleRate;
            if (tone.Waveform == Waveform.Noise && Math.Floor(nextPhase) != Math.Floor(phase))
            {
                noiseValue = NextNoise(ref noise);
            }

            phase = nextPhase;
            target[i] += value * tone.Volume * gain * tone.Envelope.GainAt(time, duration);
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offset"/> samples on, scaled by <paramref name="gain"/>.</summary>
    public static void MixInto(float[] target, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < source.Length; i++)
        {
            var at = offset + i;
            if ((uint)at < (uint)target.Length)
            {
                target[at] += source[i] * gain;
            }
        }
    }

    /// <summary>Mixes tones that start together into one mono buffer as long as the longest.</summary>
    public static float[] Mix(int sampleRate, params SynthTone[] tones)
    {
        var longest = 0f;
        foreach (var tone in tones)
        {
            longest = MathF.Max(longest, tone.Duration);
        }

        var samples = new float[(int)MathF.Round(longest * sampleRate)];
        foreach (var tone in tones)
        {
            RenderInto(samples, tone, sampleRate);
        }

        return samples;
    }

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = 0.9f)
    {
        var loudest = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        }

        if (loudest <= 0f)
        {
            return;
        }

        var scale = peak / loudest;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    /// <summary>Clamps the samples to -1..1 so mixing loud tones cannot wrap around.</summary>
    public static void Limit(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
