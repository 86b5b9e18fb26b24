using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>A shared set of clips (the variants of one sound) played through the audio manager with one setting.</summary>
public sealed class AudioCollection : DataAsset
{
    /// <summary>The clips to choose from.</summary>
    public List<AudioClip> clips = [];

    /// <summary>The setting used to play these audios.</summary>
    public AudioSource? setting;

    public int Count => clips.Count;

    /// <summary>One clip chosen uniformly from the world's seeded random source, or null when there are none.</summary>
    public AudioClip? Random()
    {
        if (clips.Count == 0)
        {
            return null;
        }

        var random = GameWorld.Current?.Random ?? System.Random.Shared;
        return clips[random.Next(clips.Count)];
    }

    /// <summary>Plays the clip at <paramref name="index"/>, wrapped round the collection, at the world origin.</summary>
    public AudioSource? PlayClip(int index)
    {
        if (clips.Count == 0)
        {
            Log.Warning("Audio collection " + Name + " has no clips to play");
            return null;
        }

        // Wrapped so that negative indices count back from the end instead of failing.
        var wrapped = ((index % clips.Count) + clips.Count) % clips.Count;
        return PlayAt(clips[wrapped], Vector2.Zero);
    }

    public AudioSource? PlayRandomClip() => PlayRandomWorldClip(Vector2.Zero);

    public AudioSource? PlayRandomWorldClip(Vector2 position)
    {
        var clip = Random();
        if (clip is null)
        {
            Log.Warning("Audio collection " + Name + " has no clips to play");
            return null;
        }

        return PlayAt(clip, position);
    }

    /// <summary>Plays a random clip at <paramref name="transform"/>'s position.</summary>
    public AudioSource? PlayRandomLocalClip(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return PlayRandomWorldClip(transform.Position);
    }

    private AudioSource? PlayAt(AudioClip clip, Vector2 position) =>
        AudioManager.Instance?.PlayWorldAudio(clip, position, setting);
}
