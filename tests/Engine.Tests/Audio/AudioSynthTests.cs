/*
 * Renders tones, noise and a short sequence to sample arrays and measures them, with no audio
 * output involved. Frequency is measured by `RisingCrossings`, which finds one upward zero
 * crossing per cycle. The tests of pitch, sweep and looping pass a default envelope, so that fades
 * do not disturb the levels they measure.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 100f)]
    [InlineData(Waveform.Square, 250f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Saw, 60f)]
    public void Tones_last_their_duration_and_cycle_at_their_frequency(Waveform waveform, float frequency)
    {
        var samples = AudioSynth.Render(new SynthTone { Waveform = waveform, Frequency = frequency, Duration = 1f, Volume = 0.5f, Envelope = default }, 8000);

        Assert.Equal(8000, samples.Length);
        // The tone lasts one second, so the number of crossings is its frequency in hertz. The
        // margin of 2 covers cycles cut at the edges.
        Assert.InRange(RisingCrossings(samples), frequency - 2, frequency + 2);
        Assert.InRange(samples.Max(), 0.45f, 0.5f);
    }

    [Fact]
    public void A_sweep_rises_from_its_start_to_its_end_frequency()
    {
        var samples = AudioSynth.Render(new SynthTone { Frequency = 200f, EndFrequency = 800f, Duration = 1f, Envelope = default }, 16_000);

        // A tenth of a second holds 20 cycles at 200 Hz and 80 at 800 Hz. The ranges leave room
        // because the sweep moves within each tenth.
        var firstTenth = RisingCrossings(samples.AsSpan(0, 1600));
        var lastTenth = RisingCrossings(samples.AsSpan(14_400));
        Assert.InRange(firstTenth, 19, 23);
        Assert.InRange(lastTenth, 74, 80);
    }

    [Fact]
    public void The_envelope_rises_holds_and_releases()
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);

        Assert.Equal(0f, envelope.GainAt(0f, 1f));
        Assert.Equal(1f, envelope.GainAt(0.1f, 1f), 4);
        // Halfway through the decay from 1 to 0.5.
        Assert.Equal(0.75f, envelope.GainAt(0.15f, 1f), 4);
        Assert.Equal(0.5f, envelope.GainAt(0.5f, 1f), 4);
        // The release takes the last 0.2 of the 1 second tone, so at 0.9 half of the 0.5 sustain
        // is left.
        Assert.Equal(0.25f, envelope.GainAt(0.9f, 1f), 4);
        Assert.Equal(0f, envelope.GainAt(1f, 1f), 4);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        var tone = new SynthTone { Waveform = Waveform.Noise, Frequency = 4000f, Duration = 0.05f };

        // Two separate renders must match sample for sample, so the noise may depend only on the
        // tone's own values.
        Assert.Equal(AudioSynth.Render(tone), AudioSynth.Render(tone));
        Assert.NotEqual(AudioSynth.Render(tone), AudioSynth.Render(tone with { Seed = 2 }));
    }

    [Fact]
    public void A_sequenced_loop_is_exactly_its_bars_long_and_a_late_tail_wraps_to_the_start()
    {
        var bass = new SynthTone { Waveform = Waveform.Square, Volume = 0.4f, Envelope = default };
        // Sixteen steps fill 2 seconds at 120 beats a minute, so a step is 0.125 seconds, or 1000
        // samples at 8000 Hz.
        var sequencer = new AudioSequencer(beatsPerMinute: 120f, steps: 16)
            .AddNote(0, 2, 48, bass)
            .AddNote(15, 3, 55, bass);

        var clip = sequencer.Render("Loop", 8000);

        Assert.Equal(2f, clip.Length, 5);
        Assert.Equal(16_000, clip.FrameCount);
        var samples = clip.Samples!;

        // The last note's second and third steps sound again at the loop's start, over the first note.
        Assert.True(samples.Max() > 0.5f);
        Assert.InRange(samples.Min(), -1f, 0f);
        // Sample 8000 is the start of step 8, where neither note sounds.
        Assert.Equal(0f, samples[8000]);
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes up doubles it. Note 60 is nine down: 440 * 2^(-9/12) =
    /// 261.6256.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.6256f)]
    public void Notes_follow_equal_temperament(int note, float hertz) =>
        Assert.Equal(hertz, AudioSynth.NoteFrequency(note), 2);

    private static int RisingCrossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // A zero sample counts as not negative, so a wave that lands on 0 is counted once. A
            // start at 0 is not counted.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }

        return count;
    }
}
