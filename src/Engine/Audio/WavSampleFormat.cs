namespace Engine.Audio;

/// <summary>How a WAV file stores its samples.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit integers: small files, 1/32768 steps.</summary>
    Pcm16,

    /// <summary>32-bit floats: exact.</summary>
    Float32,
}
