/*
 * Runs the desktop audio backend on whatever machine the tests are on, with or without a sound
 * device. The first test must pass either way, while the second checks the calls without a device
 * and ends early when there is one.
 */
using Engine.Audio;
using Engine.Raylib.Audio;

namespace Engine.Tests.Audio;

public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void The_desktop_backend_or_its_silent_stand_in_plays_a_synthesised_clip_to_its_end()
    {
        using var backend = RaylibAudioBackend.CreateOrSilent();
        var fixture = new AudioFixture(backend);
        Assert.Equal(backend.IsDeviceAvailable, fixture.Audio.IsDeviceAvailable);
        fixture.Source.Clip = AudioSynth.CreateClip("Beep", new SynthTone { Frequency = 660f, Duration = 0.3f, Volume = 0.01f });

        fixture.Source.Play();
        fixture.Step(2);
        // The clip lasts 0.3 seconds: it still plays after 0.2 and has ended after 0.4.
        Assert.True(fixture.Source.IsPlaying);
        fixture.Step(2);
        Assert.False(fixture.Source.IsPlaying);
        fixture.Audio.Dispose();
    }

    [Fact]
    public void Without_a_device_the_desktop_backend_accepts_every_call_and_makes_no_voice()
    {
        using var backend = new RaylibAudioBackend();
        if (backend.IsDeviceAvailable)
        {
            // A machine with sound: the test above covers the device path.
            return;
        }

        var voice = backend.CreateVoice(AudioSynth.CreateClip("Beep", new SynthTone()));
        backend.Play(voice, 0, loop: true);
        backend.SetVolume(voice, 0.5f);
        backend.UpdateStreams(0.1f);
        backend.DestroyVoice(voice);

        // -1 stands for no voice, and the calls above must take it without throwing.
        Assert.Equal(-1, voice);
    }
}
