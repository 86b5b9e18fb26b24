using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>One voice of the Raylib backend: its stream and where it reads in its clip's samples.</summary>
internal sealed class StreamVoice(AudioStream stream, float[] samples, int channels, int rate)
{
    public AudioStream Stream { get; } = stream;

    public float[] Samples { get; } = samples;

    public int Channels { get; } = channels;

    public int Rate { get; } = rate;

    public long FrameCount { get; } = samples.Length / channels;

    public long Cursor { get; set; }

    public bool Loop { get; set; }

    public bool Playing { get; set; }

    public bool Paused { get; set; }
}
