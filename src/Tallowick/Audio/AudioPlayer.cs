using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>Plays and fades sounds through the audio manager with one setting; bound to the scene's callback lists.</summary>
public sealed class AudioPlayer : Component
{
    public const float DefaultFadeTime = 2f;

    /// <summary>The current setting for this audio player.</summary>
    public AudioSource? setting;

    /// <summary>The time that it takes to fade from 0f - 1f volume.</summary>
    public float fadeTime = DefaultFadeTime;

    public AudioSource? PlayLocal(AudioClip? clip) => Manager?.PlayLocalAudio(clip, Transform, setting);

    /// <summary>Plays the clip at this player's position.</summary>
    public AudioSource? PlayWorld(AudioClip? clip) => Manager?.PlayWorldAudio(clip, Transform.Position, setting);

    public AudioSource? PlayRandomLocalAudio(AudioCollection? collection) => PlayLocal(Draw(collection));

    public AudioSource? PlayRandomWorldAudio(AudioCollection? collection) => PlayWorld(Draw(collection));

    /// <summary>Plays the clip at this player's position unless a pooled source already plays it.</summary>
    public AudioSource? PlayWorldAudioIfNotPlaying(AudioClip? clip)
    {
        var manager = Manager;
        if (manager is null || clip is null || manager.IsPlaying(clip))
        {
            return null;
        }

        return manager.PlayWorldAudio(clip, Transform.Position, setting);
    }

    /// <summary>Fades the source to silence over the fade time; it then stops.</summary>
    public void FadeOutSource(AudioSource? source)
    {
        if (source is not null)
        {
            Manager?.FadeAudio(source, fadeTime, source.Volume, 0f);
        }
    }

    /// <summary>Plays the clip locally, starting silent, and fades it up to the setting's volume over the fade time.</summary>
    public AudioSource? FadeToAudio(AudioClip? audio)
    {
        var manager = Manager;
        var source = manager?.PlayLocalAudio(audio, Transform, setting);
        if (manager is null || source is null)
        {
            return null;
        }

        var target = source.Volume;
        source.Volume = 0f;
        manager.FadeAudio(source, fadeTime, 0f, target);
        return source;
    }

    /// <summary>Plays the clip in <paramref name="space"/> at <paramref name="fromVolume"/> and fades it to <paramref name="toVolume"/> over the fade time.</summary>
    public AudioSource? FadeAudio(AudioClip? clip, float fromVolume, float toVolume, AudioSpace space)
    {
        var manager = Manager;
        var source = space == AudioSpace.WORLD ? PlayWorld(clip) : PlayLocal(clip);
        if (manager is null || source is null)
        {
            return null;
        }

        source.Volume = float.IsFinite(fromVolume) ? Math.Clamp(fromVolume, 0f, 1f) : 0f;
        manager.FadeAudio(source, fadeTime, source.Volume, toVolume);
        return source;
    }

    private static AudioManager? Manager => AudioManager.Instance;

    private AudioClip? Draw(AudioCollection? collection)
    {
        if (collection is null)
        {
            Log.Warning("The audio player on " + Name + " was given no audio collection");
            return null;
        }

        return collection.Random();
    }
}
