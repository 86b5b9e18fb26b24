namespace Engine.Audio;

/// <summary>
/// A step sequencer for short music loops: notes placed on a grid of steps at a tempo, rendered into one clip
/// exactly one loop long. Tails that run past the end wrap to the start, so the loop repeats seamlessly.
/// </summary>
public sealed class AudioSequencer
{
    private readonly List<(int Step, float Steps, SynthTone Tone)> notes = [];

    public AudioSequencer(float beatsPerMinute, int steps, int stepsPerBeat = 4)
    {
        if (!(beatsPerMinute > 0f) || !float.IsFinite(beatsPerMinute))
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "The tempo is a positive number of beats per minute.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stepsPerBeat, 1);
        BeatsPerMinute = beatsPerMinute;
        Steps = steps;
        StepsPerBeat = stepsPerBeat;
    }

    public float BeatsPerMinute { get; }

    public int Steps { get; }

    public int StepsPerBeat { get; }

    public float StepSeconds => 60f / (BeatsPerMinute * StepsPerBeat);

    public float LoopSeconds => StepSeconds * Steps;

    public int NoteCount => notes.Count;

    /// <summary>Places <paramref name="tone"/> at <paramref name="step"/>, lasting <paramref name="lengthSteps"/> steps (its own duration is replaced).</summary>
    public AudioSequencer Add(int step, float lengthSteps, SynthTone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        if ((uint)step >= (uint)Steps)
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, $"Steps run from 0 to {Steps - 1}.");
        }

        if (!(lengthSteps > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSteps), lengthSteps, "A note lasts a positive number of steps.");
        }

        notes.Add((step, lengthSteps, tone));
        return this;
    }

    /// <summary>Adds the MIDI note <paramref name="note"/> played with <paramref name="instrument"/>.</summary>
    public AudioSequencer AddNote(int step, float lengthSteps, int note, SynthTone instrument) =>
        Add(step, lengthSteps, instrument with { Frequency = AudioSynth.NoteFrequency(note), EndFrequency = 0f });

    /// <summary>Renders the loop as a mono clip, limited to -1..1, on a worker (its samples are waited for on first use).</summary>
    public AudioClip Render(string name, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        AudioClip.CheckFormat(sampleRate, 1);
        var loopFrames = Math.Max(1, (int)Math.Round((double)LoopSeconds * sampleRate));
        var placed = notes.ToArray();
        var stepSeconds = StepSeconds;
        return AudioClip.Synthesise(name, loopFrames, samples =>
        {
            foreach (var (step, length, tone) in placed)
            {
                var timed = tone with { Duration = length * stepSeconds };
                var rendered = AudioSynth.Render(timed, sampleRate);
                var start = (int)Math.Round((double)step * stepSeconds * sampleRate);
                for (var i = 0; i < rendered.Length; i++)
                {
                    samples[(start + i) % loopFrames] += rendered[i];
                }
            }

            AudioSynth.Limit(samples);
        }, sampleRate);
    }
}
