namespace Engine.Audio;

/// <summary>
/// One synthesised sound: a waveform at a frequency (swept to <see cref="EndFrequency"/> when set), lasting
/// <see cref="Duration"/> seconds at <see cref="Volume"/>, shaped by an envelope. Start from the defaults
/// and override what differs: <c>new SynthTone { Waveform = Waveform.Square, Frequency = 660 }</c>.
/// </summary>
public sealed record SynthTone
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Hertz at the start.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hertz at the end, for a sweep; 0 keeps the frequency.</summary>
    public float EndFrequency { get; init; }

    public float Duration { get; init; } = 0.25f;

    /// <summary>Peak amplitude, 0..1.</summary>
    public float Volume { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>For square waves: the part of each cycle spent high (0..1).</summary>
    public float DutyCycle { get; init; } = 0.5f;

    /// <summary>Seeds the noise waveform, so a tone renders the same every time.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Hertz of a gentle pitch wobble; 0 for none.</summary>
    public float VibratoRate { get; init; }

    /// <summary>How far the vibrato bends the pitch, as a fraction of the frequency.</summary>
    public float VibratoDepth { get; init; }
}
