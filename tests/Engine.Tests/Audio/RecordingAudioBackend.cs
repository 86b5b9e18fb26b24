/*
 * Stands in for a sound device so that tests can read what the audio system asked for. Current
 * state is kept in the sets and dictionaries, and `Calls` keeps creation, destruction, play, stop
 * and seek in order. `OnlyVolume` throws unless exactly one voice is live.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A backend that plays nothing and remembers what it was told, voice by voice.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Counts up from 0 and is never reused, so a test can name a voice by its order of creation.
    /// </summary>
    private int next;

    public Dictionary<int, float> Volumes { get; } = [];

    public Dictionary<int, float> Pitches { get; } = [];

    public HashSet<int> Paused { get; } = [];

    public HashSet<int> Live { get; } = [];

    public List<string> Calls { get; } = [];

    public bool IsDeviceAvailable => true;

    public int CreateVoice(AudioClip clip)
    {
        var voice = next++;
        Live.Add(voice);
        Calls.Add($"create {voice} {clip.Name}");
        return voice;
    }

    public void DestroyVoice(int voice)
    {
        // Only `Live` forgets the voice; its last volume, pitch and pause state stay readable.
        Live.Remove(voice);
        Calls.Add($"destroy {voice}");
    }

    public void Play(int voice, double startSeconds, bool loop) => Calls.Add($"play {voice} {startSeconds:0.##} {loop}");

    public void Stop(int voice) => Calls.Add($"stop {voice}");

    public void Pause(int voice) => Paused.Add(voice);

    public void Resume(int voice) => Paused.Remove(voice);

    public void Seek(int voice, double seconds) => Calls.Add($"seek {voice} {seconds:0.##}");

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public void SetPitch(int voice, float pitch) => Pitches[voice] = pitch;

    public void UpdateStreams(float deltaSeconds) { }

    public void Dispose() { }

    /// <summary>The volume of the only live voice.</summary>
    public float OnlyVolume => Volumes[Live.Single()];
}
