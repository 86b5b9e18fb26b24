namespace Engine.Audio;

/// <summary>
/// A sound: interleaved float samples (-1..1) at a sample rate with one or two channels, or a sound file the
/// project ships whose samples a backend decodes when it plays it. Clips are shared; sources play them.
/// </summary>
public sealed class AudioClip
{
    public const int MinimumSampleRate = 1000;
    public const int MaximumSampleRate = 384_000;
    public const int MaximumChannels = 2;

    private readonly float[]? samples;

    // Set while the samples are still being synthesised on a worker; reading them waits for it.
    private Task? rendering;

    private AudioClip(string name, int sampleRate, int channels, long frameCount, float[]? samples, string? filePath)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        this.samples = samples;
        FilePath = filePath;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long FrameCount { get; }

    /// <summary>
    /// Interleaved samples, or null for a file a backend decodes itself. A clip synthesised in the background
    /// waits here, on first use, for its worker to finish.
    /// </summary>
    public float[]? Samples
    {
        get
        {
            if (rendering is { } task)
            {
                task.Wait();
                rendering = null;
            }

            return samples;
        }
    }

    /// <summary>The samples are all there (a background synthesis has finished).</summary>
    public bool IsReady => rendering is not { IsCompleted: false };

    /// <summary>The file the clip came from, if any.</summary>
    public string? FilePath { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>A clip over <paramref name="samples"/> (interleaved when stereo); the array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckFormat(sampleRate, channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        return new AudioClip(name, sampleRate, channels, samples.Length / channels, samples, null);
    }

    /// <summary>
    /// A mono clip of <paramref name="frameCount"/> samples that <paramref name="render"/> fills on a worker,
    /// so start-up does not wait for synthesis; the samples are waited for only when first read. A render
    /// that fails leaves silence and logs why.
    /// </summary>
    public static AudioClip Synthesise(string name, int frameCount, Action<float[]> render, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        CheckFormat(sampleRate, 1);
        var samples = new float[frameCount];
        var clip = new AudioClip(name, sampleRate, 1, frameCount, samples, null);
        clip.rendering = Task.Run(() =>
        {
            try
            {
                render(samples);
            }
            catch (Exception exception)
            {
                Array.Clear(samples);
                Logging.Log.Error($"Sound '{name}' could not be synthesised and stays silent: {exception.Message}");
            }
        });
        return clip;
    }

    /// <summary>
    /// Loads a WAV file fully, or reads an Ogg Vorbis file's header only (its rate, channels and length);
    /// a backend with a decoder plays the latter from <see cref="FilePath"/>.
    /// </summary>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        using var stream = File.OpenRead(path);
        if (extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var info = OggVorbisHeader.Read(stream);
            CheckFormat(info.SampleRate, info.Channels);
            return new AudioClip(name, info.SampleRate, info.Channels, info.FrameCount, null, Path.GetFullPath(path));
        }

        if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var clip = WavFile.Read(stream, name);
            return new AudioClip(name, clip.SampleRate, clip.Channels, clip.FrameCount, clip.Samples, Path.GetFullPath(path));
        }

        throw new NotSupportedException($"'{path}': only .wav and .ogg sound files are supported.");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    internal static void CheckFormat(int sampleRate, int channels)
    {
        if (sampleRate is < MinimumSampleRate or > MaximumSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rates run from {MinimumSampleRate} to {MaximumSampleRate} Hz.");
        }

        if (channels is < 1 or > MaximumChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        }
    }
}
