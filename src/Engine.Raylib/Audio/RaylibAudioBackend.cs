/*
 * Turns integer voice handles into Raylib audio streams and keeps those streams supplied with
 * samples. CreateVoice finds the clip's samples, takes a stream of the same format and stores both
 * in a slot whose index is the handle. Play and Seek move the voice's cursor and prefill the
 * stream through Restart; after that UpdateStreams has to be called regularly, since it alone tops
 * up playing voices. DestroyVoice shelves the stream and frees the slot for reuse, and Dispose
 * unloads the streams before closing the device.
 */
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays voices through Raylib's audio device. Each voice is a float audio stream fed from its clip's samples
/// once a frame, which gives exact starts, seeks and loops for short effects and music alike; streams are
/// reused per format. Without a device (or without the native library) every call does nothing, so the
/// engine's silent behaviour carries on; <see cref="CreateOrSilent"/> hands back the silent backend then.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream half-buffer: about 46 ms at 44.1 kHz, comfortably more than a frame.</summary>
    public const int StreamBufferFrames = 2048;

    /// <summary>
    /// Must agree with the float chunk that Fill hands to Raylib.
    /// </summary>
    private const int FloatSampleBits = 32;

    // Raylib keeps two half-buffers per stream; both may need filling after a start.
    private const int HalfBuffersPerStream = 2;

    /// <summary>
    /// Indexed by handle. A destroyed voice leaves null behind rather than being removed, so the
    /// other handles keep their meaning.
    /// </summary>
    private readonly List<StreamVoice?> voices = [];
    /// <summary>
    /// Empty slots in voices, last freed first. A caller must drop a handle once it is destroyed,
    /// because the next CreateVoice may give out the same number.
    /// </summary>
    private readonly Stack<int> freeHandles = new();
    /// <summary>
    /// Stopped streams that belong to no voice, keyed by format because rate and channel count are
    /// fixed when a stream is loaded.
    /// </summary>
    private readonly Dictionary<(int Rate, int Channels), Stack<AudioStream>> idleStreams = [];
    /// <summary>
    /// Results for clips read from files. Null samples record a failed decode, so the file is not
    /// tried again and the warning is logged once per clip.
    /// </summary>
    private readonly Dictionary<AudioClip, (float[]? Samples, int Channels, int Rate)> decoded = [];
    /// <summary>
    /// Scratch space shared by all voices and sized for the widest format. Sharing works because
    /// Raylib copies the data during UpdateAudioStream.
    /// </summary>
    private readonly float[] chunk = new float[StreamBufferFrames * AudioClip.MaximumChannels];
    private bool disposed;

    /// <summary>Opens the default audio device; check <see cref="IsDeviceAvailable"/>.</summary>
    public RaylibAudioBackend()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsDeviceAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
    }

    public bool IsDeviceAvailable { get; private set; }

    /// <summary>The Raylib backend when a device opens, otherwise the silent one.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            var backend = new RaylibAudioBackend();
            if (backend.IsDeviceAvailable)
            {
                return backend;
            }

            // No device was opened, so this only marks the backend as disposed.
            backend.Dispose();
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("The audio library could not be loaded: " + exception.Message);
        }

        return new SilentAudioBackend();
    }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsDeviceAvailable || disposed)
        {
            // Stands for "no voice": Get turns -1 into null, so later calls with this handle do
            // nothing.
            return -1;
        }

        var samples = SamplesOf(clip, out var channels, out var rate);
        if (samples is null)
        {
            return -1;
        }

        var stream = TakeStream(rate, channels);
        // TakeStream reports failure as a default stream, whose buffer pointer is zero.
        if (stream.Buffer == IntPtr.Zero)
        {
            return -1;
        }

        var voice = new StreamVoice(stream, samples, channels, rate);
        if (freeHandles.Count > 0)
        {
            var handle = freeHandles.Pop();
            voices[handle] = voice;
            return handle;
        }

        voices.Add(voice);
        return voices.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        var entry = Get(voice);
        if (entry is null)
        {
            return;
        }

        // Stopped before it is shelved, so an idle stream does not go on sounding while it waits
        // for its next voice.
        Raylib_cs.Raylib.StopAudioStream(entry.Stream);
        GiveBack(entry);
        voices[voice] = null;
        freeHandles.Push(voice);
    }

    public void Play(int voice, double startSeconds, bool loop)
    {
        var entry = Get(voice);
        if (entry is null)
        {
            return;
        }

        // Set before Restart, because the prefill already needs to know whether to wrap at the
        // clip's end.
        entry.Loop = loop;
        Restart(entry, startSeconds);
        Raylib_cs.Raylib.PlayAudioStream(entry.Stream);
        entry.Playing = true;
        entry.Paused = false;
    }

    public void Stop(int voice)
    {
        var entry = Get(voice);
        if (entry is null)
        {
            return;
        }

        Raylib_cs.Raylib.StopAudioStream(entry.Stream);
        // Paused may stay set here; it has no effect while Playing is false, and Play clears it.
        entry.Playing = false;
    }

    public void Pause(int voice)
    {
        var entry = Get(voice);
        if (entry is { Playing: true })
        {
            Raylib_cs.Raylib.PauseAudioStream(entry.Stream);
            entry.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        var entry = Get(voice);
        if (entry is { Playing: true })
        {
            Raylib_cs.Raylib.ResumeAudioStream(entry.Stream);
            entry.Paused = false;
        }
    }

    public void Seek(int voice, double seconds)
    {
        var entry = Get(voice);
        if (entry is not { Playing: true })
        {
            return;
        }

        Restart(entry, seconds);
        // Restart leaves the stream stopped, so it has to be played again; a paused voice is then
        // paused at once and keeps its new position for Resume.
        Raylib_cs.Raylib.PlayAudioStream(entry.Stream);
        if (entry.Paused)
        {
            Raylib_cs.Raylib.PauseAudioStream(entry.Stream);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        var entry = Get(voice);
        if (entry is not null)
        {
            Raylib_cs.Raylib.SetAudioStreamVolume(entry.Stream, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        var entry = Get(voice);
        if (entry is not null)
        {
            // Raylib ignores a pitch of 0; the engine holds such a voice's position, so near-silence is right.
            Raylib_cs.Raylib.SetAudioStreamPitch(entry.Stream, MathF.Max(pitch, 0.01f));
        }
    }

    public void UpdateStreams(float deltaSeconds)
    {
        if (!IsDeviceAvailable || disposed)
        {
            return;
        }

        // Refilling follows what the device has consumed, not deltaSeconds. The two half-buffers
        // hold 4096 frames, about 93 ms at 44.1 kHz, so a longer gap between calls can run a
        // stream dry.
        for (var i = 0; i < voices.Count; i++)
        {
            var entry = voices[i];
            if (entry is not { Playing: true, Paused: false })
            {
                continue;
            }

            for (var n = 0; n < HalfBuffersPerStream && Raylib_cs.Raylib.IsAudioStreamProcessed(entry.Stream); n++)
            {
                Fill(entry);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set first: from here on Get returns null and CreateVoice returns -1.
        disposed = true;
        if (!IsDeviceAvailable)
        {
            return;
        }

        // A stream is either in a voice slot or in an idle pool, not both, so the two loops unload
        // each one once.
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i] is { } entry)
            {
                Raylib_cs.Raylib.UnloadAudioStream(entry.Stream);
            }
        }

        foreach (var pool in idleStreams.Values)
        {
            while (pool.Count > 0)
            {
                Raylib_cs.Raylib.UnloadAudioStream(pool.Pop());
            }
        }

        voices.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        IsDeviceAvailable = false;
    }

    /// <summary>
    /// The unsigned cast makes a negative handle huge (-1 becomes 4294967295), so one comparison
    /// rejects both ends of the range.
    /// </summary>
    private StreamVoice? Get(int voice) =>
        (uint)voice < (uint)voices.Count && !disposed ? voices[voice] : null;

    private void Restart(StreamVoice entry, double seconds)
    {
        Raylib_cs.Raylib.StopAudioStream(entry.Stream);
        // Seconds become a whole frame: 1.5 s at 44.1 kHz is frame 66150. Negative times start at
        // 0; times past the end land on FrameCount, where Fill wraps a loop and gives silence
        // otherwise.
        entry.Cursor = Math.Clamp((long)(seconds * entry.Rate), 0, entry.FrameCount);
        for (var n = 0; n < HalfBuffersPerStream && Raylib_cs.Raylib.IsAudioStreamProcessed(entry.Stream); n++)
        {
            Fill(entry);
        }
    }

    /// <summary>Copies the next half-buffer of the clip into the stream, wrapping for loops and padding the end with silence.</summary>
    private void Fill(StreamVoice entry)
    {
        var channels = entry.Channels;
        var written = 0;
        // Goes round as often as a short loop needs. A looping clip of 1000 frames at cursor 900
        // gives 100, then 1000, then 948 frames, which makes 2048 and leaves the cursor at 948.
        while (written < StreamBufferFrames)
        {
            if (entry.Cursor >= entry.FrameCount)
            {
                // An empty clip must not wrap: it would take zero frames each time and the loop
                // would not end.
                if (entry.Loop && entry.FrameCount > 0)
                {
                    entry.Cursor = 0;
                }
                else
                {
                    // The chunk still holds the previous fill's samples, so the rest is cleared.
                    // The voice stays Playing and is fed silence until it is stopped.
                    Array.Clear(chunk, written * channels, (StreamBufferFrames - written) * channels);
                    break;
                }
            }

            // Cursor, written and take count frames; array offsets count samples, hence the factor
            // of channels in the copy.
            var take = (int)Math.Min(StreamBufferFrames - written, entry.FrameCount - entry.Cursor);
            Array.Copy(entry.Samples, entry.Cursor * channels, chunk, written * channels, take * channels);
            written += take;
            entry.Cursor += take;
        }

        fixed (float* data = chunk)
        {
            Raylib_cs.Raylib.UpdateAudioStream(entry.Stream, data, StreamBufferFrames);
        }
    }

    private AudioStream TakeStream(int rate, int channels)
    {
        if (idleStreams.TryGetValue((rate, channels), out var pool) && pool.Count > 0)
        {
            return pool.Pop();
        }

        // This default applies to streams loaded afterwards, so it comes before the load. It must
        // equal the number of frames Fill sends.
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib_cs.Raylib.LoadAudioStream((uint)rate, FloatSampleBits, (uint)channels);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning($"Could not open an audio stream of {rate} Hz, {channels} channel(s).");
            return default;
        }

        return stream;
    }

    /// <summary>
    /// Keeps the stream open for the next voice of its format. The caller must also clear the
    /// voice's slot, or two voices could end up sharing one stream.
    /// </summary>
    private void GiveBack(StreamVoice entry)
    {
        var key = (entry.Rate, entry.Channels);
        if (!idleStreams.TryGetValue(key, out var pool))
        {
            pool = new Stack<AudioStream>();
            idleStreams.Add(key, pool);
        }

        pool.Push(entry.Stream);
    }

    /// <summary>The clip's samples; a file clip is decoded once (Raylib reads Ogg Vorbis and WAV) and kept.</summary>
    private float[]? SamplesOf(AudioClip clip, out int channels, out int rate)
    {
        channels = clip.Channels;
        rate = clip.SampleRate;
        // Samples held in memory win over a file path and use the clip's own rate and channels; a
        // decoded file replaces both with its own.
        if (clip.Samples is not null)
        {
            return clip.Samples;
        }

        if (decoded.TryGetValue(clip, out var cached))
        {
            channels = cached.Channels;
            rate = cached.Rate;
            return cached.Samples;
        }

        float[]? samples = null;
        if (clip.FilePath is not null && File.Exists(clip.FilePath))
        {
            var wave = Raylib_cs.Raylib.LoadWave(clip.FilePath);
            // More channels than MaximumChannels would overflow the shared chunk, so such a file
            // counts as undecodable.
            if (Raylib_cs.Raylib.IsWaveValid(wave) && wave.Channels is >= 1 and <= AudioClip.MaximumChannels)
            {
                var data = Raylib_cs.Raylib.LoadWaveSamples(wave);
                // The count is taken per channel, so stereo doubles the array's length.
                var count = (long)wave.SampleCount * wave.Channels;
                samples = new float[count];
                new ReadOnlySpan<float>(data, (int)count).CopyTo(samples);
                // Raylib owns this memory; it is freed only after the copy into the managed array.
                Raylib_cs.Raylib.UnloadWaveSamples(data);
                channels = (int)wave.Channels;
                rate = (int)wave.SampleRate;
            }

            Raylib_cs.Raylib.UnloadWave(wave);
        }

        if (samples is null)
        {
            Log.Warning($"The sound '{clip.Name}' could not be decoded; it plays silent.");
        }

        decoded[clip] = (samples, channels, rate);
        return samples;
    }
}
