/*
 * Tests the audio components and collections that sit on top of the AudioManager, using a world
 * from AudioFixture whose frames last 0.02 seconds. Sounds started through a collection or a
 * player end up on the manager's sources, so the tests inspect the returned source. The pause
 * count and the list of snapshot controls are static, shared by all instances, and take effect as
 * components are enabled and disabled.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Tallowick.Audio;

namespace Tallowick.Tests.Audio;

public sealed class AudioComponentTests
{
    [Fact]
    public void Overlapping_pause_panels_keep_audio_paused_until_both_are_closed()
    {
        using var audio = new AudioFixture();
        var source = audio.Manager.PlayAudio(AudioFixture.Clip("Theme"))!;
        var first = audio.World.CreateObject("Settings").AddComponent<AudioPause>();
        var second = audio.World.CreateObject("Shop").AddComponent<AudioPause>();
        // Adding each component to an active object is enough to pause; no frame has to run.
        Assert.True(audio.World.Audio.Paused);

        // Deactivating the object releases that panel's pause. The other panel still holds one, so
        // audio stays paused, and the source's time must not move during the next five frames.
        first.SceneObject.SetActive(false);
        Assert.True(audio.World.Audio.Paused);
        var pausedAt = source.Time;
        audio.Step(5);
        Assert.Equal(pausedAt, source.Time);

        second.SceneObject.SetActive(false);
        Assert.False(audio.World.Audio.Paused);
        audio.Step(5);
        Assert.True(source.Time > pausedAt);
        // The count is static, so a pause that was never released would carry over to other
        // worlds.
        Assert.Equal(0, AudioPause.PauseCount);
    }

    [Fact]
    public void Disabling_the_latest_snapshot_control_returns_the_mixer_to_the_one_enabled_before()
    {
        using var audio = new AudioFixture();
        var mixer = new AudioMixer("Main");
        var normal = mixer.CreateSnapshot("Normal");
        var muffled = mixer.CreateSnapshot("Muffled");
        // The snapshot is set before the component is added, because adding it applies the
        // snapshot at once.
        var baseControl = new MixerSnapshotControl { snapshot = normal, transitionTime = 0f };
        audio.World.CreateObject("Game").AddComponent(baseControl);
        Assert.Same(normal, mixer.CurrentSnapshot);

        var panel = new MixerSnapshotControl { snapshot = muffled, transitionTime = 0.5f };
        audio.World.CreateObject("Pause Panel").AddComponent(panel);
        // The mixer names the new snapshot as current from the start of the transition, while the
        // half-second blend is still running.
        Assert.Same(muffled, mixer.CurrentSnapshot);
        Assert.True(mixer.IsTransitioning);
        // Controls are listed in the order they were enabled and the last one decides. Removing
        // the panel therefore hands the mixer back to baseControl.
        Assert.Equal([baseControl, panel], MixerSnapshotControl.Controls);

        panel.SceneObject.SetActive(false);
        Assert.Same(normal, mixer.CurrentSnapshot);
        Assert.Equal([baseControl], MixerSnapshotControl.Controls);
    }

    /// <summary>
    /// With three clips, index 4 wraps to 1, which is B, and -5 becomes -5 + 6 = 1, also B. The
    /// negative rows matter because the C# remainder of -5 by 3 is -2, which is not a valid index.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(4, "B")]
    [InlineData(-1, "C")]
    [InlineData(-5, "B")]
    public void A_collection_plays_the_clip_at_an_index_wrapped_round_it_at_the_origin(int index, string expected)
    {
        using var audio = new AudioFixture();
        var collection = new AudioCollection { Name = "Bells", clips = [AudioFixture.Clip("A"), AudioFixture.Clip("B"), AudioFixture.Clip("C")] };

        var source = collection.PlayClip(index)!;
        Assert.Equal(expected, source.Clip!.Name);
        Assert.Equal(Vector2.Zero, source.Transform.Position);
    }

    [Fact]
    public void An_empty_collection_plays_nothing_and_says_so()
    {
        using var audio = new AudioFixture();
        var collection = new AudioCollection { Name = "Empty" };

        // An empty collection answers null instead of throwing, so callers have to expect null. No
        // source is taken from the manager either.
        Assert.Null(collection.PlayClip(3));
        Assert.Null(collection.PlayRandomClip());
        Assert.Null(collection.Random());
        Assert.True(audio.Test.Logged(LogLevel.Warning, "Audio collection Empty has no clips to play"));
        Assert.Equal(0, audio.Manager.PlayingCount);
    }

    [Fact]
    public void A_collection_plays_random_clips_at_a_position_with_its_own_setting()
    {
        using var audio = new AudioFixture();
        var collection = new AudioCollection { clips = [AudioFixture.Clip("A"), AudioFixture.Clip("B")], setting = AudioFixture.Setting(volume: 0.3f) };
        var anchor = audio.World.CreateObject("Anchor");
        anchor.Transform.Position = new Vector2(1, 1);

        var atPosition = collection.PlayRandomWorldClip(new Vector2(5, 0))!;
        var atTransform = collection.PlayRandomLocalClip(anchor.Transform)!;

        Assert.Equal(new Vector2(5, 0), atPosition.Transform.Position);
        // Playing at a transform puts the source where the anchor is, although the method is named
        // Local.
        Assert.Equal(new Vector2(1, 1), atTransform.Transform.Position);
        Assert.Equal(0.3f, atTransform.Volume);
        // The clip is picked at random, so the test can check only that it belongs to the
        // collection.
        Assert.Contains(atPosition.Clip, collection.clips);
    }

    [Fact]
    public void An_audio_player_plays_at_its_place_skips_clips_already_playing_and_fades_sounds_in_and_out()
    {
        using var audio = new AudioFixture();
        var player = audio.World.CreateObject("Player");
        player.Transform.Position = new Vector2(2, 2);
        var audioPlayer = player.AddComponent<AudioPlayer>();
        // FadeOutSource and FadeToAudio are given no time below, so they depend on this one
        // second.
        audioPlayer.fadeTime = 1f;
        var clip = AudioFixture.Clip("Chime");

        var first = audioPlayer.PlayWorld(clip)!;
        Assert.Equal(new Vector2(2, 2), first.Transform.Position);
        // The clip is already playing on the first source, so this call starts nothing and returns
        // null. A different clip is not held back.
        Assert.Null(audioPlayer.PlayWorldAudioIfNotPlaying(clip));
        Assert.NotNull(audioPlayer.PlayWorldAudioIfNotPlaying(AudioFixture.Clip("Other")));

        audioPlayer.FadeOutSource(first);
        // The two numbers are the start and end volumes, 0 and 0.6.
        var faded = audioPlayer.FadeAudio(AudioFixture.Clip("Swell"), 0f, 0.6f, AudioSpace.LOCAL)!;
        var fadedIn = audioPlayer.FadeToAudio(AudioFixture.Clip("Rise"))!;
        // A fade takes its first step as it starts, so the volume may already be slightly above
        // zero; hence the small margin.
        Assert.True(faded.Volume < 0.05f);
        Assert.True(fadedIn.Volume < 0.05f);

        // 1.1 seconds outlasts the one-second fades. The source faded to silence has stopped,
        // while the others hold their end volumes.
        audio.RunFor(1.1);
        Assert.False(first.IsPlaying);
        Assert.Equal(0.6f, faded.Volume);
        Assert.Equal(1f, fadedIn.Volume);
    }

    [Fact]
    public void A_randomizer_gives_its_source_a_clip_of_the_collection_when_enabled()
    {
        using var audio = new AudioFixture();
        var collection = new AudioCollection { clips = [AudioFixture.Clip("Only")] };
        // The holder is built outside the world as a template. Instantiate makes a copy, so the
        // template's source stays without a clip and only the copy's source gets one.
        var holder = new Engine.Scenes.SceneObject("Radio");
        var source = holder.AddComponent<AudioSource>();
        holder.AddComponent(new AudioRandomizer { collection = collection });

        audio.World.Instantiate(holder);
        Assert.Null(source.Clip);
        // With a single clip in the collection the random choice is certain.
        Assert.Same(collection.clips[0], audio.World.FindByName("Radio")!.GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void The_listener_follows_the_player_and_without_one_the_camera_or_the_origin()
    {
        using var audio = new AudioFixture();
        // Camera, hero and origin are three different places, so the listener's position shows
        // which of them it follows.
        var camera = audio.World.CreateObject("Camera");
        camera.Transform.Position = new Vector2(0, 10);
        camera.AddComponent<Camera>();
        var hero = audio.World.CreateObject("Hero");
        hero.Tag = AudioListenerFollowPlayer.PlayerTag;
        hero.Transform.Position = new Vector2(3, 1);
        var listener = audio.World.CreateObject("Listener").AddComponent<AudioListenerFollowPlayer>();
        listener.defaultToCamera = true;

        // The player wins over the camera even though defaultToCamera is set.
        audio.Step();
        Assert.Equal(new Vector2(3, 1), listener.Transform.Position);

        audio.World.Destroy(hero);
        audio.Step(2);
        Assert.Equal(new Vector2(0, 10), listener.Transform.Position);

        // The camera still exists, but with the flag off it is ignored and the listener returns to
        // the origin.
        listener.defaultToCamera = false;
        audio.Step();
        Assert.Equal(Vector2.Zero, listener.Transform.Position);
    }
}
