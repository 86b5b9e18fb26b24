/*
 * Checks WAV writing and reading, both as a round trip through `WavFile` and on files put together
 * byte by byte. `Build` makes a plain integer PCM file with a 44 byte header, and accepts values
 * that no real file should have, so it serves the valid and the damaged cases alike. `Patch` then
 * changes single bytes where a consistent header would hide the case under test.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(WavSampleFormat.Float32, 1, 0f)]
    [InlineData(WavSampleFormat.Float32, 2, 0f)]
    [InlineData(WavSampleFormat.Pcm16, 1, 1f / 32767f)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1f / 32767f)]
    public void A_synthesised_clip_survives_writing_and_reading(WavSampleFormat format, int channels, float tolerance)
    {
        var tone = AudioSynth.Render(new SynthTone { Waveform = Waveform.Triangle, Frequency = 330f, Duration = 0.2f, Volume = 0.8f }, 22_050);
        var samples = new float[tone.Length * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // Samples are interleaved, so `i / channels` is the frame and `i % channels` the
            // channel. The second channel is inverted and halved, so swapped or merged channels
            // would not pass.
            samples[i] = tone[i / channels] * (i % channels == 0 ? 1f : -0.5f);
        }

        var clip = AudioClip.Create("Ping", samples, channels, 22_050);
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip, format);
        // Writing leaves the stream at its end, so it has to be rewound before reading.
        stream.Position = 0;
        var read = WavFile.Read(stream, "Ping");

        Assert.Equal(22_050, read.SampleRate);
        Assert.Equal(channels, read.Channels);
        Assert.Equal(clip.FrameCount, read.FrameCount);
        Assert.Equal(clip.Length, read.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            // Float samples must come back exactly. 16-bit ones may be off by one step of 1/32767.
            Assert.True(MathF.Abs(samples[i] - read.Samples![i]) <= tolerance, $"sample {i}: {samples[i]} became {read.Samples[i]}");
        }
    }

    [Fact]
    public void A_file_on_disk_loads_as_a_clip_with_its_path()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-wav");
        try
        {
            // The `sounds` folder does not exist yet, so writing has to create it.
            var path = Path.Combine(folder.FullName, "sounds", "coin.wav");
            WavFile.Write(path, AudioSynth.CreateClip("coin", new SynthTone { Frequency = 880f, Duration = 0.1f }));

            var clip = AudioClip.Load(path);

            Assert.Equal("coin", clip.Name);
            Assert.Equal(path, clip.FilePath);
            Assert.Equal(0.1f, clip.Length, 4);
            Assert.NotNull(clip.Samples);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127/128. The larger sizes are signed and
    /// little-endian: 00 00 80 is the lowest 24-bit value, -1, and 0x40000000 is half of the 32-bit
    /// range.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128f })]
    [InlineData(24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 8388607f / 8388608f })]
    [InlineData(32, new byte[] { 0, 0, 0, 0x40 }, new[] { 0.5f })]
    public void Other_integer_sample_sizes_are_read(int bits, byte[] data, float[] expected)
    {
        var read = WavFile.Read(new MemoryStream(Build(1, 8000, bits, data)), "Odd");

        Assert.Equal(expected.Length, read.Samples!.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], read.Samples[i], 5);
        }
    }

    [Fact]
    public void A_data_size_larger_than_the_file_reads_what_is_there()
    {
        // Two 16-bit samples, 0x4000 and 0xC000, are 16384 and -16384 out of 32768. The fifth byte
        // is half a sample and is dropped.
        var bytes = Build(1, 8000, 16, [0, 0x40, 0, 0xC0, 7]);
        // Offset 40 holds the data size: 12 bytes of RIFF header, 24 of format chunk and the 4 of
        // the `data` name come before it.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), uint.MaxValue);

        var read = WavFile.Read(new MemoryStream(bytes), "Streamed");

        Assert.Equal([0.5f, -0.5f], read.Samples!);
    }

    /// <summary>
    /// Rows that `Build` cannot express are written out by hand. The short format chunk, for
    /// example, claims 200 bytes but holds 2. The wrong block size puts 3 at offset 32, where one
    /// channel of 16 bits needs 2.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "not a RIFF", "hello world, this is text"u8.ToArray() },
        { "no format", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8] },
        { "format too short", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 200, 0, 0, 0, 1, 0] },
        { "three channels", Build(3, 8000, 16, [0, 0, 0, 0, 0, 0]) },
        { "zero rate", Build(1, 0, 16, [0, 0]) },
        { "12-bit", Build(1, 8000, 12, [0, 0]) },
        { "wrong block size", Patch(Build(1, 8000, 16, [0, 0]), 32, 3) },
        { "data before format", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 2, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Damaged_or_unsupported_files_are_refused_with_a_reason(string why, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes), why));
        Assert.Contains(why, error.Message);
    }

    private static byte[] Build(int channels, int rate, int bits, byte[] data)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes, so it is the remaining 36 header bytes plus
        // the data.
        writer.Write(36 + data.Length);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        // Format code 1 is integer PCM.
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(rate);
        writer.Write(rate * channels * bits / 8);
        // Bytes per frame, rounded down: 12 bits on one channel give 1.
        writer.Write((short)(channels * bits / 8));
        writer.Write((short)bits);
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        return stream.ToArray();
    }

    private static byte[] Patch(byte[] bytes, int offset, byte value)
    {
        // Changes the caller's array in place and returns it only so that the call fits inside an
        // initialiser.
        bytes[offset] = value;
        return bytes;
    }
}
