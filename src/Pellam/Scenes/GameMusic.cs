using Engine.Audio;
using Engine.Scenes;
using Tallowick.Audio;

/// <summary>Plays the music in a loop from the first frame; it lives with the services, so scene changes do not restart it.</summary>
public sealed class GameMusic : Component
{
    public AudioClip? clip;
    public float volume = GameServices.MusicVolume;

    /// <summary>The source playing the music, once it started.</summary>
    public AudioSource? Source { get; private set; }

    protected override void OnStart()
    {
        if (clip is not null && AudioManager.Instance is { } audio && audio.PlayAudio(clip) is { } music)
        {
            music.Loop = true;
            music.OutputGroup = GameMixer.Current?.musicGroup;
            music.Volume = volume;
            Source = music;
        }
    }
}
