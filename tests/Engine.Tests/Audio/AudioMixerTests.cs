/*
 * Checks the mixer from decibel conversion up to the volume a backend receives. Groups form a tree
 * whose gains multiply, an exposed parameter overrides its group's volume until it is cleared, and
 * snapshots blend the group volumes over time. The snapshot tests never hand their mixer to the
 * fixture, yet stepping the fixture's world is what advances the transition.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(100f, 20f)]
    public void Linear_gain_converts_to_clamped_decibels(float linear, float decibels)
    {
        Assert.Equal(decibels, Decibels.FromLinear(linear), 4);
        // The way back only works where nothing was clamped: a gain of 100 is 40 dB, is held at 20
        // dB, and would come back as 10.
        if (linear is > 0f and <= 1f)
        {
            Assert.Equal(linear, Decibels.ToLinear(decibels), 4);
        }
    }

    [Fact]
    public void Exposed_parameters_set_get_and_clear_a_groups_volume()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music", defaultVolume: -6f);
        mixer.ExposeVolume("MusicVolume", music);

        Assert.True(mixer.GetFloat("MusicVolume", out var start));
        Assert.Equal(-6f, start);

        // A value below the floor is accepted and raised to it, and the gain there is exactly 0,
        // not a tiny fraction.
        Assert.True(mixer.SetFloat("MusicVolume", -120f));
        mixer.GetFloat("MusicVolume", out var silenced);
        Assert.Equal(Decibels.Silence, silenced);
        Assert.Equal(0f, music.EffectiveGain);

        Assert.True(mixer.ClearFloat("MusicVolume"));
        mixer.GetFloat("MusicVolume", out var cleared);
        Assert.Equal(-6f, cleared);

        Assert.False(mixer.SetFloat("Missing", 0f));
        Assert.False(mixer.GetFloat("Missing", out _));
    }

    [Fact]
    public void A_sources_volume_passes_through_its_group_and_the_groups_parents()
    {
        var backend = new RecordingAudioBackend();
        var fixture = new AudioFixture(backend);
        var mixer = new AudioMixer("Main");
        var effects = mixer.CreateGroup("Effects");
        var impacts = mixer.CreateGroup("Impacts", effects, defaultVolume: -20f);
        mixer.ExposeVolume("EffectsVolume", effects);
        fixture.Source.OutputGroup = impacts;
        fixture.Source.Clip = AudioFixture.Silence("Thud", 5f);
        fixture.Source.Play();
        // -20 dB is a gain of 0.1, and the parent adds nothing at 0 dB. The volume is already set
        // when `Play` returns.
        Assert.Equal(0.1f, backend.OnlyVolume, 4);

        mixer.SetFloat("EffectsVolume", -20f);
        // A mixer change reaches a playing voice on the next frame. Both groups are now at -20 dB,
        // so the gain is 0.1 * 0.1 = 0.01.
        fixture.Step();
        Assert.Equal(0.01f, backend.OnlyVolume, 4);

        mixer.SetFloat("EffectsVolume", Decibels.Silence);
        fixture.Step();
        Assert.Equal(0f, backend.OnlyVolume);
    }

    [Fact]
    public void A_snapshot_transition_moves_the_volumes_over_its_time_and_exposed_values_stay_put()
    {
        var fixture = new AudioFixture();
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music");
        var effects = mixer.CreateGroup("Effects");
        mixer.ExposeVolume("EffectsVolume", effects);
        mixer.SetFloat("EffectsVolume", -10f);
        var paused = mixer.CreateSnapshot("Paused").SetVolume(music, -40f).SetVolume(effects, -80f);

        paused.TransitionTo(1f);
        Assert.True(mixer.IsTransitioning);
        fixture.Step(5);
        // Halfway from 0 to -40 is -20, so the blend is linear in decibels. Blending the gains
        // instead would give about -6.
        Assert.Equal(-20f, music.Volume, 3);

        fixture.Step(6);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(-40f, music.Volume);
        Assert.Equal(Decibels.ToLinear(-40f), music.EffectiveGain, 5);
        Assert.Same(paused, mixer.CurrentSnapshot);
        mixer.GetFloat("EffectsVolume", out var effectsVolume);
        Assert.Equal(-10f, effectsVolume);

        // The snapshot's own value was kept behind the override and shows as soon as that is
        // cleared.
        mixer.ClearFloat("EffectsVolume");
        Assert.Equal(-80f, effects.Volume);

        // A transition of zero seconds applies at once, without a step.
        mixer.DefaultSnapshot.TransitionTo(0f);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void Transitions_follow_real_time_so_they_finish_while_the_game_is_stopped()
    {
        var fixture = new AudioFixture();
        fixture.Host.World.Time.TimeScale = 0f;
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music");
        mixer.CreateSnapshot("Quiet").SetVolume(music, -30f).TransitionTo(0.5f);

        fixture.Step(6);

        Assert.Equal(-30f, music.Volume);
    }
}
