/*
 * Lets tests check what would have been heard without a sound device: voices are numbered from 0
 * in order of creation, and that number keys both dictionaries.
 */
using Engine.Audio;

namespace Pellam.Tests.Support;

/// <summary>A backend that plays nothing and remembers the clip and volume of each voice it was given.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private int next;

    public Dictionary<int, string> Clips { get; } = [];

    public Dictionary<int, float> Volumes { get; } = [];

    public bool IsDeviceAvailable => true;

    public int CreateVoice(AudioClip clip)
    {
        Clips[next] = clip.Name;
        return next++;
    }

    /// <summary>
    /// Entries stay after a voice is destroyed, so a test can still read them.
    /// </summary>
    public void DestroyVoice(int voice) { }

    public void Play(int voice, double startSeconds, bool loop) { }

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Seek(int voice, double seconds) { }

    /// <summary>
    /// A repeated call overwrites, leaving the last volume set for the voice.
    /// </summary>
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public void SetPitch(int voice, float pitch) { }

    public void UpdateStreams(float deltaSeconds) { }

    public void Dispose() { }
}
