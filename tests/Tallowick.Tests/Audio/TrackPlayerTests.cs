/*
 * Checks how TrackPlayer crossfades, by stepping the audio and reading the volumes of the sources.
 * TrackSource is static and gives the source of the latest track, so each test keeps the first
 * source before it starts the second track.
 */
using Tallowick.Audio;

namespace Tallowick.Tests.Audio;

public sealed class TrackPlayerTests
{
    [Fact]
    public void A_second_track_fades_in_from_silence_while_the_first_fades_out_and_stops()
    {
        using var audio = new AudioFixture();
        var player = audio.World.CreateObject("Music").AddComponent<TrackPlayer>();
        player.fadeTime = 1f;
        player.clipIn = 1.5f;
        var first = AudioFixture.Clip("First");
        var second = AudioFixture.Clip("Second");

        player.PlayClip(first);
        var firstSource = TrackPlayer.TrackSource!;
        Assert.Equal(1.5f, firstSource.Time, 3);
        audio.RunFor(1.1);
        Assert.Equal(1f, firstSource.Volume);

        player.PlayClip(second);
        var secondSource = TrackPlayer.TrackSource!;
        Assert.NotSame(firstSource, secondSource);
        Assert.Same(second, secondSource.Clip);
        Assert.True(secondSource.Volume < 0.05f);

        // Twenty-five steps take the one-second fade half way, where the two volumes cross near
        // 0.5. The float 0.03 is a tolerance, while the integer 3 above counts decimal places.
        audio.Step(25);
        Assert.Equal(0.5f, firstSource.Volume, 0.03f);
        Assert.Equal(0.5f, secondSource.Volume, 0.03f);

        audio.RunFor(0.6);
        Assert.False(firstSource.IsPlaying);
        Assert.True(secondSource.IsPlaying);
        Assert.Equal(1f, secondSource.Volume);
        Assert.Same(second, player.clip);
    }

    [Fact]
    public void A_track_started_during_the_fade_in_of_another_takes_over_from_it()
    {
        using var audio = new AudioFixture();
        var player = audio.World.CreateObject("Music").AddComponent<TrackPlayer>();
        player.fadeTime = 1f;
        player.clip = AudioFixture.Clip("First");
        player.Play();
        var firstSource = TrackPlayer.TrackSource!;
        // Stops well inside the one-second fade, so the first track is still rising when the
        // second begins.
        audio.RunFor(0.3);

        player.PlayClip(AudioFixture.Clip("Second"));
        audio.RunFor(1.2);

        Assert.False(firstSource.IsPlaying);
        Assert.Equal(1f, TrackPlayer.TrackSource!.Volume);
    }
}
