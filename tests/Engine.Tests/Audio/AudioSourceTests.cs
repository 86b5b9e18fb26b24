/*
 * Follows one audio source through playing, looping, pausing, seeking and stopping, with time
 * moved by hand. The fixture has already used up the frame that starts the clock, so each step
 * here is 0.1 seconds of playback and the expected positions are plain sums. Tests about timing
 * run without a device, which shows that the audio system keeps the playback position itself.
 * Tests about what reaches the output pass in a `RecordingAudioBackend` and read its volumes,
 * voices and calls.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void Without_a_device_a_clip_plays_for_its_length_and_then_stops()
    {
        var fixture = new AudioFixture();
        Assert.False(fixture.Audio.IsDeviceAvailable);
        var clip = AudioFixture.Silence("Chime", 1f);
        fixture.Source.Clip = clip;

        fixture.Source.Play();
        Assert.True(fixture.Source.IsPlaying);
        Assert.Equal(1f, clip.Length);
        fixture.Step(9);
        Assert.True(fixture.Source.IsPlaying);
        Assert.Equal(0.9f, fixture.Source.Time, 3);
        Assert.True(fixture.Audio.IsPlaying(clip));

        // Eleven steps pass the one second end. The position then goes back to 0 and the voice is
        // no longer counted.
        fixture.Step(2);
        Assert.False(fixture.Source.IsPlaying);
        Assert.Equal(0f, fixture.Source.Time);
        Assert.Equal(0, fixture.Audio.PlayingCount);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_ends_once_looping_is_switched_off()
    {
        var fixture = new AudioFixture();
        fixture.Source.Clip = AudioFixture.Silence("Music", 0.5f);
        fixture.Source.Loop = true;
        fixture.Source.Play();

        // 1.2 seconds in a 0.5 second clip is two full rounds and 0.2 seconds.
        fixture.Step(12);
        Assert.True(fixture.Source.IsPlaying);
        Assert.Equal(0.2f, fixture.Source.Time, 3);

        fixture.Source.Loop = false;
        // Switching the loop off lets the current round finish: 0.2 + 0.2 = 0.4 is still inside
        // the clip, and two more steps pass 0.5.
        fixture.Step(2);
        Assert.True(fixture.Source.IsPlaying);
        fixture.Step(2);
        Assert.False(fixture.Source.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_how_fast_the_clip_runs_out()
    {
        var fixture = new AudioFixture();
        fixture.Source.Clip = AudioFixture.Silence("Blip", 1f);
        fixture.Source.Pitch = 2f;
        fixture.Source.Play();

        // At double pitch the clip lasts 0.5 seconds, so it still plays after 0.4 and has ended
        // after 0.6.
        fixture.Step(4);
        Assert.True(fixture.Source.IsPlaying);
        fixture.Step(2);
        Assert.False(fixture.Source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_over_the_clip_at_their_own_volume_and_stop_ends_them_all()
    {
        var backend = new RecordingAudioBackend();
        var fixture = new AudioFixture(backend);
        var hit = AudioFixture.Silence("Hit", 0.3f);
        fixture.Source.Volume = 0.5f;

        fixture.Source.PlayOneShot(hit, 0.65f);
        Assert.True(fixture.Source.IsPlaying);
        Assert.Null(fixture.Source.Clip);
        // The one-shot's volume is multiplied by the source's: 0.5 * 0.65 = 0.325.
        Assert.Equal(0.325f, backend.OnlyVolume, 4);
        fixture.Step(4);
        Assert.False(fixture.Source.IsPlaying);

        // Each one-shot gets a voice of its own, even for the same clip, so with the source's clip
        // there are three.
        fixture.Source.PlayOneShot(hit);
        fixture.Source.PlayOneShot(hit);
        fixture.Source.Clip = AudioFixture.Silence("Music", 5f);
        fixture.Source.Play();
        Assert.Equal(3, fixture.Audio.PlayingCount);

        fixture.Source.Stop();
        Assert.False(fixture.Source.IsPlaying);
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void The_global_pause_holds_every_voice_except_those_that_ignore_it()
    {
        var backend = new RecordingAudioBackend();
        var fixture = new AudioFixture(backend);
        fixture.Source.Clip = AudioFixture.Silence("Music", 2f);
        fixture.Source.Play();
        var menu = fixture.Host.World.CreateObject("Menu").AddComponent<AudioSource>();
        // Set before playing, so the menu's voice is exempt from its first frame.
        menu.IgnorePause = true;
        menu.Clip = AudioFixture.Silence("Click", 2f);
        menu.Play();
        fixture.Step(2);

        fixture.Audio.Paused = true;
        fixture.Step(5);
        // A source held by the global pause still counts as playing, unlike one paused by its own
        // `Pause`.
        Assert.True(fixture.Source.IsPlaying);
        Assert.Equal(0.2f, fixture.Source.Time, 3);
        // The menu ran on through the pause: 0.2 + 0.5 = 0.7 seconds.
        Assert.Equal(0.7f, menu.Time, 3);
        Assert.Single(backend.Paused);

        fixture.Audio.Paused = false;
        // The held voice goes on from 0.2, so one step brings it to 0.3.
        fixture.Step();
        Assert.Equal(0.3f, fixture.Source.Time, 3);
        Assert.Empty(backend.Paused);
    }

    [Fact]
    public void A_paused_source_is_not_playing_and_resumes_where_it_was()
    {
        var fixture = new AudioFixture();
        fixture.Source.Clip = AudioFixture.Silence("Voice", 1f);
        fixture.Source.Play();
        fixture.Step(3);

        fixture.Source.Pause();
        fixture.Step(5);
        Assert.False(fixture.Source.IsPlaying);
        Assert.Equal(0.3f, fixture.Source.Time, 3);

        // Playback goes on from 0.3, and the five paused frames are not made up for: 0.3 + 0.2 =
        // 0.5.
        fixture.Source.UnPause();
        fixture.Step(2);
        Assert.True(fixture.Source.IsPlaying);
        Assert.Equal(0.5f, fixture.Source.Time, 3);
    }

    [Fact]
    public void The_start_time_set_before_playing_is_where_the_clip_begins_and_setting_it_later_seeks()
    {
        var backend = new RecordingAudioBackend();
        var fixture = new AudioFixture(backend);
        fixture.Source.Clip = AudioFixture.Silence("Track", 10f);

        fixture.Source.Time = 4f;
        fixture.Source.Play();
        // In the recorder's format: voice 0, from second 4, not looping.
        Assert.Contains("play 0 4 False", backend.Calls);
        fixture.Step();
        Assert.Equal(4.1f, fixture.Source.Time, 3);

        fixture.Source.Time = 9.95f;
        Assert.Contains("seek 0 9.95", backend.Calls);
        // 9.95 + 0.1 passes the ten second end, so the source stops in this frame.
        fixture.Step();
        Assert.False(fixture.Source.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_the_source_and_play_on_enable_starts_it_again()
    {
        var fixture = new AudioFixture();
        fixture.Source.Clip = AudioFixture.Silence("Loop", 1f);
        fixture.Source.Loop = true;
        fixture.Source.PlayOnEnable = true;

        fixture.Source.SceneObject.SetActive(false);
        Assert.False(fixture.Source.IsPlaying);
        // Nothing in this test calls `Play`; activating the object is what starts the source.
        fixture.Source.SceneObject.SetActive(true);
        Assert.True(fixture.Source.IsPlaying);

        // Disabling only the component, with its object still active, must release the voice too.
        fixture.Source.Enabled = false;
        Assert.Equal(0, fixture.Audio.PlayingCount);
    }

    [Fact]
    public void Mute_and_the_listener_volume_scale_what_the_backend_hears()
    {
        var backend = new RecordingAudioBackend();
        var fixture = new AudioFixture(backend);
        fixture.Source.Clip = AudioFixture.Silence("Hum", 5f);
        fixture.Source.Volume = 0.8f;
        fixture.Source.Play();

        fixture.Audio.Volume = 0.5f;
        fixture.Step();
        // The source's and the listener's volumes multiply: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, backend.OnlyVolume, 4);

        // Muting sends volume 0 but leaves the voice running, so the clip keeps its place.
        fixture.Source.Mute = true;
        fixture.Step();
        Assert.Equal(0f, backend.OnlyVolume);
        Assert.True(fixture.Source.IsPlaying);
    }
}
