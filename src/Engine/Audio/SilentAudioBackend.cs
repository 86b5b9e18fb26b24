namespace Engine.Audio;

/// <summary>
/// The backend of a machine without sound: every voice is accepted and nothing is heard. The audio system
/// still advances play positions, ends clips and reports what plays, so the game behaves as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int nextVoice;

    public bool IsDeviceAvailable => false;

    public int CreateVoice(AudioClip clip) => nextVoice++ & int.MaxValue;

    public void DestroyVoice(int voice) { }

    public void Play(int voice, double startSeconds, bool loop) { }

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Seek(int voice, double seconds) { }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void UpdateStreams(float deltaSeconds) { }

    public void Dispose() { }
}
