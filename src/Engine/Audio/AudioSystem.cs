using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// The world's sound: the backend, the global volume and pause, the playing voices and the mixers in use.
/// <see cref="Update"/> runs once a frame on real time: it advances play positions, ends clips that ran
/// out, moves mixer transitions on and sends volume, pitch and pause changes to the backend. Voices are
/// pooled, so playing and ending sounds allocates nothing once warm.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Voices made up front: a busy moment with more sounds at once than ever before allocates nothing.</summary>
    public const int ReadyVoices = 32;

    private static int silenceReported;

    private readonly List<AudioVoice> voices = new(ReadyVoices);
    private readonly Stack<AudioVoice> spare = ReadyStack();
    private readonly List<AudioMixer> mixers = [];
    private IAudioBackend backend = new SilentAudioBackend();
    private float volume = 1f;

    /// <summary>Plays the sound; a silent backend until the host sets a real one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == backend)
            {
                return;
            }

            // Voices move to the new backend at the positions they reached.
            for (var i = 0; i < voices.Count; i++)
            {
                ReleaseHandle(voices[i]);
            }

            backend = value;
            for (var i = 0; i < voices.Count; i++)
            {
                StartHandle(voices[i]);
            }
        }
    }

    public bool IsDeviceAvailable => backend.IsDeviceAvailable;

    /// <summary>The listener's volume over everything, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Pauses every voice except those of sources that ignore the pause; positions stop advancing.</summary>
    public bool Paused { get; set; }

    /// <summary>Clips playing now (one-shots included, paused ones too).</summary>
    public int PlayingCount => voices.Count;

    /// <summary>Makes the mixer's transitions advance with this system (sources sending to it do so too).</summary>
    public void Track(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (mixer.System == this)
        {
            return;
        }

        mixer.System?.mixers.Remove(mixer);
        mixer.System = this;
        mixers.Add(mixer);
    }

    /// <summary>Whether some source plays <paramref name="clip"/> now.</summary>
    public bool IsPlaying(AudioClip clip)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Clip == clip && !voices[i].Paused)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Once a frame, with the frame's real seconds.</summary>
    public void Update(float deltaSeconds)
    {
        for (var i = 0; i < mixers.Count; i++)
        {
            mixers[i].Advance(deltaSeconds);
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            var source = voice.Source!;
            var paused = voice.Paused || (Paused && !source.IgnorePause);
            if (!paused)
            {
                var pitch = source.Pitch;
                voice.Time += deltaSeconds * pitch;
                var length = voice.Clip!.Length;
                if (voice.Time >= length)
                {
                    if (voice.Loop && length > 0f)
                    {
                        voice.Time %= length;
                    }
                    else
                    {
                        End(voice, i);
                        continue;
                    }
                }
            }

            Send(voice, paused);
        }

        backend.UpdateStreams(deltaSeconds);
    }

    /// <summary>Stops every voice and closes the backend.</summary>
    public void Dispose()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            End(voices[i], i);
        }

        backend.Dispose();
        backend = new SilentAudioBackend();
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, double startSeconds, bool loop, bool oneShot, float volumeScale)
    {
        ReportSilence();
        if (source.OutputGroup is { } group)
        {
            Track(group.Mixer);
        }

        var voice = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.Time = Math.Clamp(startSeconds, 0, clip.Length);
        voice.Loop = loop;
        voice.OneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voices.Add(voice);
        StartHandle(voice);
        Send(voice, Paused && !source.IgnorePause);
        return voice;
    }

    /// <summary>Restarts a voice that still plays, from <paramref name="startSeconds"/>.</summary>
    internal void Restart(AudioVoice voice, double startSeconds, bool loop)
    {
        voice.Time = Math.Clamp(startSeconds, 0, voice.Clip!.Length);
        voice.Loop = loop;
        voice.Paused = false;
        voice.SentPaused = false;
        if (voice.Handle >= 0)
        {
            backend.Play(voice.Handle, voice.Time, loop);
        }

        voice.SentVolume = float.NaN;
        voice.SentPitch = float.NaN;
        Send(voice, Paused && !voice.Source!.IgnorePause);
    }

    internal void Seek(AudioVoice voice, double seconds)
    {
        voice.Time = Math.Clamp(seconds, 0, voice.Clip!.Length);
        if (voice.Handle >= 0)
        {
            backend.Seek(voice.Handle, voice.Time);
        }
    }

    internal void SetLoop(AudioVoice voice, bool loop)
    {
        if (voice.Loop == loop)
        {
            return;
        }

        // Backends loop by themselves, so they hear of the change as a restart at the same place.
        voice.Loop = loop;
        if (voice.Handle >= 0)
        {
            backend.Play(voice.Handle, voice.Time, loop);
            if (voice.SentPaused)
            {
                backend.Pause(voice.Handle);
            }
        }
    }

    internal void Stop(AudioVoice voice)
    {
        var index = AudioVoice.IndexIn(voices, voice);
        if (index >= 0)
        {
            End(voice, index);
        }
    }

    private void End(AudioVoice voice, int index)
    {
        ReleaseHandle(voice);
        voice.Source?.OnVoiceEnded(voice);
        voices.RemoveAt(index);
        voice.Reset();
        spare.Push(voice);
    }

    private void StartHandle(AudioVoice voice)
    {
        voice.Handle = backend.CreateVoice(voice.Clip!);
        voice.SentVolume = float.NaN;
        voice.SentPitch = float.NaN;
        voice.SentPaused = false;
        if (voice.Handle >= 0)
        {
            backend.Play(voice.Handle, voice.Time, voice.Loop);
        }
    }

    private void ReleaseHandle(AudioVoice voice)
    {
        if (voice.Handle < 0)
        {
            return;
        }

        backend.Stop(voice.Handle);
        backend.DestroyVoice(voice.Handle);
        voice.Handle = -1;
    }

    private void Send(AudioVoice voice, bool paused)
    {
        if (voice.Handle < 0)
        {
            return;
        }

        var source = voice.Source!;
        var gain = source.Mute ? 0f : source.Volume * voice.VolumeScale * volume * (source.OutputGroup?.EffectiveGain ?? 1f);
        if (gain != voice.SentVolume)
        {
            voice.SentVolume = gain;
            backend.SetVolume(voice.Handle, gain);
        }

        if (source.Pitch != voice.SentPitch)
        {
            voice.SentPitch = source.Pitch;
            backend.SetPitch(voice.Handle, source.Pitch);
        }

        if (paused != voice.SentPaused)
        {
            voice.SentPaused = paused;
            if (paused)
            {
                backend.Pause(voice.Handle);
            }
            else
            {
                backend.Resume(voice.Handle);
            }
        }
    }

    private void ReportSilence()
    {
        if (!backend.IsDeviceAvailable && Interlocked.Exchange(ref silenceReported, 1) == 0)
        {
            Log.Info("No audio device is available; sound runs silent.");
        }
    }

    private static Stack<AudioVoice> ReadyStack()
    {
        var ready = new Stack<AudioVoice>(ReadyVoices);
        for (var i = 0; i < ReadyVoices; i++)
        {
            ready.Push(new AudioVoice());
        }

        return ready;
    }
}
