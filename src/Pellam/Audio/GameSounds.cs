/*
 * Builds the game's audio clips from code. Create runs the private constructor, which fills each
 * property once: single tones go straight to AudioSynth, while Arpeggio and BuildMusic lay notes
 * on a grid of steps and render that. Pitches are note numbers counted in semitones from C4, so
 * adding 12 raises a note by an octave.
 */
using Engine.Audio;

/// <summary>
/// Every sound of the game, synthesised once at start-up (on workers, so the first frame does not wait): short effects for throws, bounces, scores and
/// misses, and a cheerful winter loop for the music. No recorded media is shipped.
/// </summary>
public sealed class GameSounds
{
    private const int C4 = 60;
    /// <summary>
    /// Length of the music: 8 bars of 16 steps. It has to match the 64 melody entries of 2 steps
    /// and the 8 bass roots in BuildMusic, so change all three together.
    /// </summary>
    private const int Steps = 128;
    private const float Tempo = 132f;

    /// <summary>
    /// Shared by the arpeggios and the music's bells, so a change here alters both.
    /// </summary>
    private static readonly Envelope Bell = new(0.002f, 0.35f, 0.15f, 0.12f);
    private static readonly Envelope Soft = new(0.02f, 0.1f, 0.7f, 0.08f);

    private GameSounds()
    {
        Throw = AudioSynth.CreateClip("Throw", new SynthTone { Waveform = Waveform.Noise, Frequency = 1f, Duration = 0.22f, Volume = 0.22f, Envelope = new Envelope(0.03f, 0.1f, 0.4f, 0.08f) });
        Aim = AudioSynth.CreateClip("Aim", new SynthTone { Waveform = Waveform.Triangle, Frequency = 300f, EndFrequency = 520f, Duration = 0.12f, Volume = 0.18f, Envelope = Envelope.Pluck });
        Bounce = AudioSynth.CreateClip("Bounce", new SynthTone { Waveform = Waveform.Sine, Frequency = 180f, EndFrequency = 90f, Duration = 0.14f, Volume = 0.6f, Envelope = Envelope.Pluck });
        Land = AudioSynth.CreateClip("Land", new SynthTone { Waveform = Waveform.Sine, Frequency = 130f, EndFrequency = 70f, Duration = 0.1f, Volume = 0.3f, Envelope = Envelope.Pluck });
        Score = Arpeggio("Score", [C4 + 12, C4 + 16, C4 + 19, C4 + 24], 0.07f, 0.5f);
        Perfect = Arpeggio("Perfect", [C4 + 19, C4 + 24, C4 + 28, C4 + 31, C4 + 36], 0.06f, 0.45f);
        // Notes 67, 63 and 58 fall, with wider spacing than in the rising runs, which sets a miss
        // apart from a score.
        Miss = Arpeggio("Miss", [C4 + 7, C4 + 3, C4 - 2], 0.16f, 0.4f, Waveform.Triangle);
        Coin = Arpeggio("Coin", [C4 + 23, C4 + 28], 0.06f, 0.35f, Waveform.Square);
        Click = AudioSynth.CreateClip("Click", new SynthTone { Waveform = Waveform.Square, Frequency = 880f, Duration = 0.04f, Volume = 0.15f, Envelope = Envelope.Pluck, DutyCycle = 0.25f });
        Music = BuildMusic();
    }

    public AudioClip Throw { get; }

    public AudioClip Aim { get; }

    public AudioClip Bounce { get; }

    /// <summary>A soft thump: the hero's victory hop touching down.</summary>
    public AudioClip Land { get; }

    public AudioClip Score { get; }

    public AudioClip Perfect { get; }

    public AudioClip Miss { get; }

    public AudioClip Coin { get; }

    public AudioClip Click { get; }

    /// <summary>A loop that repeats seamlessly.</summary>
    public AudioClip Music { get; }

    /// <summary>Starts synthesising every sound; the work (a few tens of milliseconds) runs on workers, so do it once.</summary>
    public static GameSounds Create() => new();

    private static AudioClip Arpeggio(string name, int[] notes, float spacing, float volume, Waveform waveform = Waveform.Sine)
    {
        // At four steps to a beat, this tempo makes one step last spacing seconds: 0.07 gives
        // about 214 beats a minute. Notes start one step apart but last four, so they overlap; the
        // 4 extra steps let the last one finish. Four notes take 8 steps, and the last runs from
        // step 3 to 7.
        var sequencer = new AudioSequencer(60f / (spacing * 4f), notes.Length + 4);
        for (var i = 0; i < notes.Length; i++)
        {
            sequencer.AddNote(i, 4f, notes[i], new SynthTone { Waveform = waveform, Volume = volume, Envelope = Bell });
        }

        return sequencer.Render(name);
    }

    private static AudioClip BuildMusic()
    {
        var sequencer = new AudioSequencer(Tempo, Steps);
        var bells = new SynthTone { Waveform = Waveform.Sine, Volume = 0.22f, Envelope = Bell };
        var lead = new SynthTone { Waveform = Waveform.Triangle, Volume = 0.2f, Envelope = Soft, VibratoRate = 5f, VibratoDepth = 0.004f };
        var bass = new SynthTone { Waveform = Waveform.Triangle, Volume = 0.28f, Envelope = Soft };

        // A bright tune over I - vi - IV - V, twice, the second time ending home.
        int[] melody =
        [
            C4 + 7, -1, C4 + 9, C4 + 7, C4 + 4, -1, C4 + 7, -1, C4 + 12, -1, C4 + 11, C4 + 9, C4 + 7, -1, -1, -1,
            C4 + 9, -1, C4 + 12, C4 + 9, C4 + 5, -1, C4 + 9, -1, C4 + 7, -1, C4 + 5, C4 + 4, C4 + 2, -1, -1, -1,
            C4 + 7, -1, C4 + 9, C4 + 7, C4 + 4, -1, C4 + 7, -1, C4 + 12, -1, C4 + 14, C4 + 12, C4 + 9, -1, -1, -1,
            C4 + 11, -1, C4 + 9, C4 + 7, C4 + 5, -1, C4 + 2, -1, C4 + 4, -1, -1, -1, C4, -1, -1, -1,
        ];
        for (var i = 0; i < melody.Length; i++)
        {
            // A negative entry is a rest. Each entry covers 2 steps and each note lasts 2, so a
            // rest does not prolong the note before it.
            if (melody[i] >= 0)
            {
                sequencer.AddNote(i * 2, 2f, melody[i], lead);
            }
        }

        int[] roots = [C4 - 12, C4 - 15, C4 - 19, C4 - 17, C4 - 12, C4 - 15, C4 - 19, C4 - 17];
        for (var bar = 0; bar < roots.Length; bar++)
        {
            var start = bar * 16;
            // Root, then the note 7 semitones above it, half a bar each. Both last 6 of their 8
            // steps, which leaves a gap before the next bass note and ends the last one at step
            // 126 of 128.
            sequencer.AddNote(start, 6f, roots[bar], bass);
            sequencer.AddNote(start + 8, 6f, roots[bar] + 7, bass);
            for (var beat = 0; beat < 4; beat++)
            {
                // Bells fall midway between beats, three octaves above the root, alternating 4 and
                // 7 semitones higher. The first bar, with root 48, gets 88, 91, 88, 91 on steps 2,
                // 6, 10 and 14.
                sequencer.AddNote(start + beat * 4 + 2, 1f, roots[bar] + 36 + (beat % 2 == 0 ? 4 : 7), bells);
            }
        }

        return sequencer.Render("Winter Loop");
    }
}
