namespace Engine.Audio;

/// <summary>
/// What plays sound: voices made for clips, started, paused and stopped by the audio system, which keeps
/// their play positions itself. A backend without a device reports so and ignores the calls.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether a sound device is open; without one the game runs silent.</summary>
    bool IsDeviceAvailable { get; }

    /// <summary>Makes a voice for <paramref name="clip"/>; returns its handle, or -1 when it cannot be played.</summary>
    int CreateVoice(AudioClip clip);

    void DestroyVoice(int voice);

    /// <summary>Starts (or restarts) the voice at <paramref name="startSeconds"/> into its clip.</summary>
    void Play(int voice, double startSeconds, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Moves a playing voice to <paramref name="seconds"/> into its clip.</summary>
    void Seek(int voice, double seconds);

    /// <summary>Linear gain, 0..1, everything (source, mixer, global volume) included.</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame: refills streamed voices.</summary>
    void UpdateStreams(float deltaSeconds);
}
