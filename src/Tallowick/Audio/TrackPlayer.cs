using Engine.Audio;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>
/// Plays music through the audio manager: a new track starts silent and fades in while the track
/// before it fades out and stops. One track plays at a time across all track players.
/// </summary>
public sealed class TrackPlayer : Component
{
    public const float DefaultFadeTime = 3f;

    private static AudioSource? trackSource;
    private static RoutineHandle fadeInRoutine;

    /// <summary>Whether the track list plays every time the component is enabled; the scene starts music by calling <see cref="Play"/>.</summary>
    public bool playWhenEnabled = true;

    /// <summary>The fade time between tracklists.</summary>
    public float fadeTime = DefaultFadeTime;

    /// <summary>The start time of the audio.</summary>
    public float clipIn;

    /// <summary>The clip to play.</summary>
    public AudioClip? clip;

    /// <summary>The audio setting to use.</summary>
    public AudioSource? setting;

    static TrackPlayer()
    {
        SingletonStates.Register(static () =>
        {
            trackSource = null;
            fadeInRoutine = default;
        });
    }

    /// <summary>The source playing the current track, if any.</summary>
    public static AudioSource? TrackSource => trackSource is { IsDestroyed: false } ? trackSource : null;

    public void Play() => PlayClip(clip);

    public void PlayClip(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Warning("The track player on " + Name + " has no clip to play");
            return;
        }

        this.clip = clip;
        var manager = AudioManager.Instance;
        var source = manager?.PlayAudio(clip, setting);
        if (manager is null || source is null)
        {
            return; // the current track keeps playing
        }

        if (fadeInRoutine.IsRunning)
        {
            manager.StopRoutine(fadeInRoutine);
        }

        var previous = TrackSource;
        if (previous is not null && previous != source)
        {
            manager.FadeAudio(previous, fadeTime, previous.Volume, 0f);
        }

        source.Volume = 0f;
        source.Time = clipIn;
        fadeInRoutine = manager.FadeAudio(source, fadeTime, 0f, 1f);
        trackSource = source;
    }
}
