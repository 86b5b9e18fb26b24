/*
 * Converts between audio clips and RIFF WAV data. Write puts out a fixed 44-byte header followed
 * by the samples, as 16-bit integers or 32-bit floats. Read loads the whole input into memory,
 * walks its chunks until it meets the sample data, and hands that slice to Decode with the values
 * of the format chunk seen before it. Decode checks those values before it sizes or divides
 * anything by them, then scales each sample to the range -1 to 1. Both directions turn non-finite
 * float samples into silence.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// Writes and reads RIFF WAV files: 8-, 16-, 24- and 32-bit integer PCM and 32-bit float, mono or stereo.
/// Files are outside input: every size in them is checked against what the file really holds.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    /// <summary>
    /// With the extensible tag the real format stands further on in the format chunk, so Read
    /// replaces that tag before Decode sees it.
    /// </summary>
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int RiffHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;
    private const int MinimumFormatBytes = 16;
    private const int ExtensibleFormatBytes = 40;

    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        using var stream = File.Create(path);
        Write(stream, clip, format);
    }

    /// <summary>
    /// Writes at the stream's current position and leaves the stream open for the caller. A clip
    /// without samples in memory is refused before anything is written.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples ?? throw new ArgumentException($"Clip '{clip.Name}' has no samples in memory to write.", nameof(clip));
        var bytesPerSample = format == WavSampleFormat.Float32 ? 4 : 2;
        // Computed as long because the byte count can exceed an int: 1,500,000,000 samples of 2
        // bytes are 3,000,000,000 bytes, which still fits the file's unsigned 32-bit size fields.
        var dataBytes = (long)samples.Length * bytesPerSample;
        if (dataBytes > uint.MaxValue - RiffHeaderBytes - ChunkHeaderBytes * 2 - MinimumFormatBytes)
        {
            throw new ArgumentException($"Clip '{clip.Name}' is too long for a WAV file.", nameof(clip));
        }

        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte chunk header, so it is 36 plus the data: 1,000
        // samples at 16 bits give 2,036. Samples take 2 or 4 bytes, so the data size is even and
        // needs no padding byte.
        writer.Write((uint)(4 + ChunkHeaderBytes + MinimumFormatBytes + ChunkHeaderBytes + dataBytes));
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write((uint)MinimumFormatBytes);
        writer.Write(format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        writer.Write((ushort)clip.Channels);
        writer.Write((uint)clip.SampleRate);
        // Bytes per second, then bytes per frame: 44,100 Hz stereo at 16 bits gives 176,400 and 4.
        // Decode checks the second value when the file is read back.
        writer.Write((uint)(clip.SampleRate * clip.Channels * bytesPerSample));
        writer.Write((ushort)(clip.Channels * bytesPerSample));
        writer.Write((ushort)(bytesPerSample * 8));
        writer.Write("data"u8);
        writer.Write((uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Math.Clamp passes NaN through, so non-finite samples are caught first and become 0.
            var sample = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            if (format == WavSampleFormat.Float32)
            {
                writer.Write(sample);
            }
            else
            {
                // The same scale as reading, so a round trip is off by half a step at most.
                writer.Write((short)Math.Clamp(Math.Round(sample * 32768.0), short.MinValue, short.MaxValue));
            }
        }
    }

    public static AudioClip Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a whole WAV file; malformed or unsupported files throw <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var bytes = ReadAll(stream);
        var span = bytes.AsSpan();
        // The RIFF size at bytes 4 to 7 is not consulted; the chunk walk is bounded by the bytes
        // actually loaded.
        if (span.Length < RiffHeaderBytes || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");
        }

        var position = RiffHeaderBytes;
        var formatFound = false;
        ushort formatTag = 0;
        int channels = 0, sampleRate = 0, blockAlign = 0, bitsPerSample = 0;
        while (position + ChunkHeaderBytes <= span.Length)
        {
            var id = span.Slice(position, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(position + 4, 4));
            var bodyStart = position + ChunkHeaderBytes;
            var available = span.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                // The upper bound also makes the cast to int below valid, since the available
                // count is itself an int.
                if (declared < MinimumFormatBytes || declared > available)
                {
                    throw new InvalidDataException($"'{name}': the format chunk is damaged.");
                }

                var format = span.Slice(bodyStart, (int)declared);
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(format);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(format[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
                bitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
                // An extensible chunk shorter than 40 bytes keeps its tag, which Decode then
                // rejects as unsupported.
                if (formatTag == FormatExtensible && declared >= ExtensibleFormatBytes)
                {
                    // The sub-format GUID begins with the plain format tag.
                    formatTag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
                }

                formatFound = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples cannot be interpreted without the format, so order matters here. The
                // first data chunk ends the walk, and chunks after it are not looked at.
                if (!formatFound)
                {
                    throw new InvalidDataException($"'{name}': sample data comes before the format.");
                }

                // Writers that stream often leave the size unset or too large; take what the file holds.
                var length = (int)Math.Min(declared, (uint)available);
                return Decode(name, span.Slice(bodyStart, length), formatTag, channels, sampleRate, blockAlign, bitsPerSample);
            }

            // Chunks are padded to an even size.
            var next = (long)bodyStart + declared + (declared & 1);
            // The sum is a long, so a declared size near 4 GB cannot wrap round to an earlier
            // position. With a body at 20 and a size of 5, the next chunk starts at 26.
            if (next > span.Length)
            {
                break;
            }

            position = (int)next;
        }

        // Reached when the chunks run out before any sample data; the message tells which part was
        // missing.
        throw new InvalidDataException(formatFound ? $"'{name}' has no sample data." : $"'{name}' has no format chunk.");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, ushort formatTag, int channels, int sampleRate, int blockAlign, int bitsPerSample)
    {
        if (channels is < 1 or > AudioClip.MaximumChannels)
        {
            throw new InvalidDataException($"'{name}' has {channels} channels; only mono and stereo are supported.");
        }

        if (sampleRate is < AudioClip.MinimumSampleRate or > AudioClip.MaximumSampleRate)
        {
            throw new InvalidDataException($"'{name}' has an unusable sample rate of {sampleRate} Hz.");
        }

        var isFloat = formatTag == FormatFloat;
        // Integer samples may have 8, 16, 24 or 32 bits, float samples only 32; other pairings are
        // refused, so the switch below needs no failure case.
        if (!(formatTag == FormatPcm && bitsPerSample is 8 or 16 or 24 or 32) && !(isFloat && bitsPerSample == 32))
        {
            throw new InvalidDataException($"'{name}' uses format {formatTag} with {bitsPerSample} bits, which is not supported.");
        }

        var bytesPerSample = bitsPerSample / 8;
        // Channels and sample size are at least 1 by now, so a matching block size cannot be zero
        // and the division below is valid. For 24-bit stereo it must be 6.
        if (blockAlign != bytesPerSample * channels)
        {
            throw new InvalidDataException($"'{name}': block size {blockAlign} does not match {channels} channels of {bitsPerSample} bits.");
        }

        // A partial last frame is dropped.
        var frames = data.Length / blockAlign;
        // With 10 bytes of 16-bit stereo, 10 / 4 gives 2 frames and therefore 4 samples; the last
        // 2 bytes are left out.
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var at = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 192 becomes 0.5. The
            // 24-bit case shifts up and back down by 8 to copy the sign bit into the top byte: FF
            // FF FF becomes -1 rather than 16,777,215. The float case must stand before the last
            // one, which would read the same four bytes as an integer.
            samples[i] = bitsPerSample switch
            {
                8 => (at[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                24 => ((at[0] | (at[1] << 8) | (at[2] << 16)) << 8 >> 8) / 8388608f,
                _ when isFloat => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(at)),
                _ => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
            };
        }

        return AudioClip.Create(name, samples, channels, sampleRate);
    }

    private static float Sanitize(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    private static byte[] ReadAll(Stream stream)
    {
        // ToArray returns the whole buffer whatever the position, so this shortcut holds only at
        // position 0; otherwise only the bytes from the current position onward are copied.
        if (stream is MemoryStream memory && memory.Position == 0)
        {
            return memory.ToArray();
        }

        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
