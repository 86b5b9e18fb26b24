/*
 * Holds a recorded run as a header and uncompressed frame bytes, and converts both to and from a
 * file. The file is an 8-byte magic, a 2-byte format version, a 4-byte header length, the header
 * as JSON, then the frames as gzip. Write stores the frames' size and digest in the header before
 * serializing it, and Read uses them to size its buffer and verify what it unpacked. Read goes
 * from the cheapest checks to the dearest and reports each failure it detects as a ReplayException
 * with its own ReplayProblem.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;

namespace Engine.Replays;

/// <summary>A replay in memory: its header and its frames; written to and read from a replay file.</summary>
public sealed class ReplayRecording
{
    /// <summary>
    /// Shared by Write and Read, because property names are matched by case: reading with a
    /// different naming policy would leave the header's values unset.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// Keeps the array itself rather than a copy, so the caller must not change it afterwards.
    /// </summary>
    public ReplayRecording(ReplayHeader header, byte[] frames)
    {
        Header = header;
        FrameData = frames;
    }

    public ReplayHeader Header { get; }

    /// <summary>The frames, uncompressed.</summary>
    internal byte[] FrameData { get; }

    /// <summary>Writes the file whole beside <paramref name="path"/> and then moves it there, so a crash never leaves half a replay.</summary>
    public void Write(string path)
    {
        // These two fields describe the frames and must be set before the header is serialized
        // below. The caller's header object is changed by this.
        Header.FrameBytes = FrameData.Length;
        Header.FramesDigest = ReplayFormat.Digest(FrameData).ToString("x16", CultureInfo.InvariantCulture);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var header = JsonSerializer.SerializeToUtf8Bytes(Header, Json);
            // 8 bytes of magic, 2 of version and 4 of header length make 14; Read uses the same
            // offsets.
            Span<byte> lead = stackalloc byte[14];
            ReplayFormat.Magic.CopyTo(lead);
            BinaryPrimitives.WriteUInt16LittleEndian(lead[8..], ReplayFormat.Version);
            BinaryPrimitives.WriteInt32LittleEndian(lead[10..], header.Length);
            file.Write(lead);
            file.Write(header);
            // Disposing the gzip stream writes its last block and trailer, so it has to close
            // before the flush. leaveOpen keeps the file usable for that flush.
            using (var zip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true))
            {
                zip.Write(FrameData);
            }

            // Forces the data to disk before the rename, so the final name does not point at
            // contents still waiting in a cache.
            file.Flush(flushToDisk: true);
        }

        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>
    /// Reads a replay file and checks it was made by this game's <paramref name="gameVersion"/> with its
    /// <paramref name="contentVersion"/>; anything else is a <see cref="ReplayException"/> that names what differs.
    /// </summary>
    public static ReplayRecording Read(string path, string gameVersion, string contentVersion)
    {
        byte[] data;
        try
        {
            // Checked before loading, so a huge file is never pulled into memory. A missing file
            // makes Length throw FileNotFoundException, an IOException, and so ends up as
            // Unreadable.
            if (new FileInfo(path).Length > ReplayFormat.MaximumHeaderBytes + (long)ReplayFormat.MaximumFrameBytes)
            {
                throw new ReplayException(ReplayProblem.NotAReplay, $"'{path}' is far too large to be a replay of this game.");
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException(ReplayProblem.Unreadable, $"The replay '{path}' could not be read: {exception.Message}");
        }

        // The magic comes before the length check: a 5-byte file is NotAReplay, while a 10-byte
        // file with the right magic is Truncated.
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(ReplayFormat.Magic))
        {
            throw new ReplayException(ReplayProblem.NotAReplay, $"'{path}' is not a replay of this game.");
        }

        if (data.Length < 14)
        {
            throw new ReplayException(ReplayProblem.Truncated, $"The replay '{path}' is cut short: it ends inside its header.");
        }

        // Decided before anything further is interpreted, since another format may lay out the
        // rest differently.
        var format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(8));
        if (format != ReplayFormat.Version)
        {
            throw new ReplayException(ReplayProblem.OtherFormat, $"The replay '{path}' is in replay format {format}; this game reads format {ReplayFormat.Version}.");
        }

        var headerLength = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(10));
        if (headerLength <= 0 || headerLength > ReplayFormat.MaximumHeaderBytes)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: its header's length ({headerLength}) is impossible.");
        }

        if (data.Length < 14 + headerLength)
        {
            throw new ReplayException(ReplayProblem.Truncated, $"The replay '{path}' is cut short: it ends inside its header.");
        }

        ReplayHeader? header;
        try
        {
            header = JsonSerializer.Deserialize<ReplayHeader>(data.AsSpan(14, headerLength), Json);
        }
        catch (JsonException exception)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: its header does not read ({exception.Message}).");
        }

        // Valid JSON can still be the literal null or carry null members. Bounding FrameBytes here
        // also matters to Decompress, which allocates that many bytes up front.
        if (header is null || header.Frames < 0 || header.FrameBytes < 0 || header.FrameBytes > ReplayFormat.MaximumFrameBytes || header.Launch is null || header.Marks is null || header.Settings is null)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: its header is incomplete.");
        }

        // Both version checks precede unpacking, so a replay from another build is reported as
        // such even if its frames are damaged too.
        if (header.GameVersion != gameVersion)
        {
            throw new ReplayException(ReplayProblem.OtherGameVersion, $"The replay '{path}' was recorded by version {header.GameVersion} of the game; this is version {gameVersion}.");
        }

        if (header.ContentVersion != contentVersion)
        {
            throw new ReplayException(ReplayProblem.OtherContent, $"The replay '{path}' was recorded with other content (content {header.ContentVersion}; this game has {contentVersion}).");
        }

        var frames = Decompress(path, data.AsSpan(14 + headerLength), header.FrameBytes);
        // Must format the digest exactly as Write does, because the two are compared as text.
        if (ReplayFormat.Digest(frames).ToString("x16", CultureInfo.InvariantCulture) != header.FramesDigest)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: its frames are not the ones recorded.");
        }

        return new ReplayRecording(header, frames);
    }

    /// <summary>
    /// Unpacks exactly the expected number of bytes or throws. With 100 expected, a stream ending
    /// after 60 is Truncated, and one holding 101 is Damaged.
    /// </summary>
    private static byte[] Decompress(string path, ReadOnlySpan<byte> compressed, long expected)
    {
        var frames = new byte[expected];
        var read = 0;
        try
        {
            using var zip = new GZipStream(new MemoryStream(compressed.ToArray()), CompressionMode.Decompress);
            while (read < frames.Length)
            {
                // A single Read may return fewer bytes than asked for, so the loop continues until
                // the buffer is full or 0 marks the end of the stream.
                var got = zip.Read(frames, read, frames.Length - read);
                if (got == 0)
                {
                    break;
                }

                read += got;
            }

            // The buffer is full, so one more byte is requested: -1 means the stream ended where
            // the header said. This also covers an expected size of 0, where the loop never runs.
            if (read == frames.Length && zip.ReadByte() >= 0)
            {
                throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: it holds more frames than its header says.");
            }
        }
        catch (InvalidDataException exception)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: its frames do not unpack ({exception.Message}).");
        }

        if (read < frames.Length)
        {
            throw new ReplayException(ReplayProblem.Truncated, $"The replay '{path}' is cut short: {read} of its {frames.Length} bytes of frames are there.");
        }

        return frames;
    }
}
