using Engine.Audio;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>Gives the audio source on its object a random clip of a collection each time it is enabled.</summary>
public sealed class AudioRandomizer : Component
{
    /// <summary>The audio collection to use.</summary>
    public AudioCollection? collection;

    private AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (audioSource is not null && collection?.Random() is { } clip)
        {
            audioSource.Clip = clip;
        }
    }
}
