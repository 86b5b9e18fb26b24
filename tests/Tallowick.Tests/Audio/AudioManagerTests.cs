/*
 * Pins down how AudioManager hands out a fixed set of sources and how it fades them. A play takes
 * a free source, copies a setting onto it and returns it, or returns null when every source is
 * busy. A fade belongs to a source and is driven by the stepped frames, so the tests advance the
 * fixture's clock and then read the volume. Fade time is the time for the full range from 0 to 1,
 * so a shorter change ends sooner.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Tallowick.Audio;

namespace Tallowick.Tests.Audio;

public sealed class AudioManagerTests
{
    [Fact]
    public void Ten_sources_play_ten_sounds_and_the_eleventh_play_fails_without_growing_the_set()
    {
        using var audio = new AudioFixture(poolSize: 10);
        Assert.Equal(10, audio.Manager.Sources.Count);
        // The sources exist before anything is played and are children of the manager, so they
        // move with it.
        Assert.All(audio.Manager.Sources, s => Assert.Same(audio.Manager.Transform, s.Transform.Parent));

        // The set counts distinct sources. The clips last 60 seconds and no frame is stepped, so
        // none can finish and free its source.
        var used = new HashSet<AudioSource>();
        for (var i = 0; i < 10; i++)
        {
            used.Add(audio.Manager.PlayAudio(AudioFixture.Clip("Long " + i))!);
        }

        Assert.Equal(10, used.Count);
        Assert.Null(audio.Manager.PlayAudio(AudioFixture.Clip("One too many")));
        Assert.True(audio.Test.Logged(LogLevel.Error, "Could not play audio as audio manager has reached max size"));
        Assert.Equal(10, audio.Manager.Sources.Count);
    }

    [Fact]
    public void A_source_that_finished_its_clip_is_used_again()
    {
        using var audio = new AudioFixture(poolSize: 1);
        var first = audio.Manager.PlayAudio(AudioFixture.Clip("Blip", 0.1f))!;
        // Ten frames of 0.02 seconds make 0.2 seconds, past the end of the 0.1 second clip.
        audio.Step(10);
        Assert.False(first.IsPlaying);

        Assert.Same(first, audio.Manager.PlayAudio(AudioFixture.Clip("Next")));
    }

    [Fact]
    public void A_play_copies_the_setting_and_a_play_without_one_uses_the_default_setting()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music");
        var fallback = AudioFixture.Setting(volume: 0.25f);
        using var audio = new AudioFixture(poolSize: 2, defaultSetting: fallback);

        // Each value differs from the fallback's, so anything left behind on the source shows up
        // in the next play.
        var looped = audio.Manager.PlayAudio(AudioFixture.Clip("Theme"), AudioFixture.Setting(volume: 0.5f, loop: true, mute: true, group: music))!;
        Assert.Equal(0.5f, looped.Volume);
        Assert.True(looped.Loop);
        Assert.True(looped.Mute);
        Assert.Same(music, looped.OutputGroup);

        looped.Stop();
        var plain = audio.Manager.PlayAudio(AudioFixture.Clip("Blip"))!;
        // The same source comes back, so loop, mute and output group have to be overwritten as
        // well as the volume. Otherwise the second sound would be silent and endless.
        Assert.Same(looped, plain);
        Assert.Equal(0.25f, plain.Volume);
        Assert.False(plain.Loop);
        Assert.False(plain.Mute);
        Assert.Null(plain.OutputGroup);
    }

    [Fact]
    public void World_plays_place_the_source_local_plays_keep_it_at_the_manager_and_playing_clips_are_known()
    {
        using var audio = new AudioFixture(poolSize: 2);
        var clip = AudioFixture.Clip("Bell");
        var placed = audio.Manager.PlayWorldAudio(clip, new Vector2(4, -2), null)!;
        Assert.Equal(new Vector2(4, -2), placed.Transform.Position);
        Assert.True(audio.Manager.IsPlaying(clip));
        Assert.False(audio.Manager.IsPlaying(AudioFixture.Clip("Other")));

        placed.Stop();
        var local = audio.Manager.PlayLocalAudio(clip, audio.World.CreateObject("Far").Transform, null)!;
        // LocalPosition is relative to the manager, the source's parent, so zero means the source
        // sits at the manager and not where the world play put it.
        Assert.Equal(Vector2.Zero, local.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void A_fade_from_full_to_silence_takes_its_fade_time_at_any_frame_rate_and_then_stops_the_source(float frameSeconds)
    {
        using var audio = new AudioFixture(frameSeconds);
        var source = audio.Manager.PlayAudio(AudioFixture.Clip("Theme"))!;
        audio.Manager.FadeAudio(source, 2f, 1f, 0f);
        // The call itself takes the first step. 0.99 is expected at all three frame lengths, so
        // that step is always 0.02 seconds' worth of the two-second fade; a step of a whole 0.05
        // second frame would give 0.975.
        Assert.Equal(0.99f, source.Volume, 3);

        // One second is 50, 60 or 20 frames here, half of the fade. The tolerance of 0.03 allows
        // for the first step and for coarse frames.
        audio.Step((int)MathF.Round(1f / frameSeconds));
        Assert.Equal(0.5f, source.Volume, 0.03f);
        Assert.True(source.IsPlaying);

        // At about 1.9 seconds the fade is still running; at about 2.1 it has reached zero, which
        // also stops the source and forgets the fade.
        audio.RunFor(0.9);
        Assert.True(source.IsPlaying);
        audio.RunFor(0.2);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);
        Assert.False(audio.Manager.IsFading(source));
    }

    [Fact]
    public void At_fifty_frames_a_second_a_two_second_fade_lowers_the_volume_by_a_hundredth_each_frame()
    {
        using var audio = new AudioFixture(0.02f);
        var source = audio.Manager.PlayAudio(AudioFixture.Clip("Theme"))!;
        audio.Manager.FadeAudio(source, 2f, 1f, 0f);

        var volumes = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // The volume is read before the frame is stepped, so the first entry is the step taken
            // by FadeAudio itself. Each frame then takes off 0.02 / 2 = 0.01.
            volumes.Add(source.Volume);
            audio.Step();
        }

        Assert.Equal([0.99f, 0.98f, 0.97f, 0.96f, 0.95f], volumes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one_so_the_two_never_fight()
    {
        using var audio = new AudioFixture();
        var source = audio.Manager.PlayAudio(AudioFixture.Clip("Theme"))!;
        source.Volume = 0f;
        audio.Manager.FadeAudio(source, 1f, 0f, 1f);
        audio.RunFor(0.3);
        // The new fade starts from about 0.3, where the first one has got to. At a rate of 1 per
        // second it needs only about 0.3 seconds, so the source has stopped well within the next
        // half second.
        audio.Manager.FadeAudio(source, 1f, source.Volume, 0f);

        audio.RunFor(0.5);
        Assert.False(source.IsPlaying);
        Assert.False(audio.Manager.IsFading(source));
    }

    [Fact]
    public void A_fade_left_on_a_source_does_not_reach_the_next_sound_played_on_it()
    {
        using var audio = new AudioFixture(poolSize: 1);
        var source = audio.Manager.PlayAudio(AudioFixture.Clip("Short", 0.2f))!;
        audio.Manager.FadeAudio(source, 2f, 1f, 0f);
        // The clip ends after 0.2 seconds, while the two-second fade still has most of its way to
        // go.
        audio.RunFor(0.4);
        Assert.False(source.IsPlaying);

        Assert.Same(source, audio.Manager.PlayAudio(AudioFixture.Clip("Next")));
        // 2.5 seconds is long enough for the old fade to have silenced and stopped the source, had
        // it survived the new play.
        audio.RunFor(2.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }

    /// <summary>
    /// A fade time of zero or less jumps straight to the target. Targets are limited to 0 to 1, so
    /// 3 becomes 1 and -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 0.4f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 3f, 1f)]
    [InlineData(0.5f, -2f, 0f)]
    public void Fades_with_no_time_land_at_once_and_targets_outside_the_volume_range_are_clamped(float fadeTime, float toVolume, float expected)
    {
        using var audio = new AudioFixture();
        // The setting's volume of 0.5 equals none of the expected results, so each of them must
        // come from the fade.
        var source = audio.Manager.PlayAudio(AudioFixture.Clip("Theme"), AudioFixture.Setting(volume: 0.5f))!;
        audio.Manager.FadeAudio(source, fadeTime, 0f, toVolume);
        audio.RunFor(1.0);

        Assert.Equal(expected, source.Volume);
        // A fade that ends at silence stops its source; one that ends above it leaves the source
        // playing.
        Assert.Equal(expected > 0f, source.IsPlaying);
        Assert.False(audio.Manager.IsFading(source));
    }

    [Fact]
    public void A_cross_fade_moves_both_sources_at_once()
    {
        using var audio = new AudioFixture();
        var from = audio.Manager.PlayAudio(AudioFixture.Clip("Old"))!;
        var to = audio.Manager.PlayAudio(AudioFixture.Clip("New"))!;
        to.Volume = 0f;

        audio.Manager.CrossFadeAudio(from, to, 1f, 0.8f);
        // 25 frames are half a second. Both volumes are then near 0.5: the rising one is not at
        // half of its 0.8 target, because the fade time covers the full range.
        audio.Step(25);
        Assert.Equal(0.5f, from.Volume, 0.03f);
        Assert.Equal(0.5f, to.Volume, 0.03f);

        // The rising source stops at its target of 0.8 and plays on, while the other reaches zero
        // and is stopped.
        audio.RunFor(0.6);
        Assert.False(from.IsPlaying);
        Assert.Equal(0.8f, to.Volume);
        Assert.True(to.IsPlaying);
    }
}
