/*
 * Walks an Ogg stream page by page and gathers its format and length while leaving the audio
 * packets undecoded. Read takes channels and sample rate from the first page, then steps over the
 * body of each later page and keeps the newest granule position of the same logical stream.
 * ReadFully and Skip tell it when the data runs out, so a file cut short after its first page
 * still yields the length reached so far. Reading goes forward from the stream's current position,
 * and the stream stays open.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads what a silent run needs of an Ogg Vorbis file without decoding it: the sample rate and channels of
/// the identification header and the length from the last page's granule position.
/// </summary>
public static class OggVorbisHeader
{
    /// <summary>
    /// The fixed part of a page header, with the granule position at byte 6, the stream serial at
    /// 14 and the segment count at 26; the segment table follows it.
    /// </summary>
    private const int PageHeaderBytes = 27;
    private const int IdentificationBytes = 30;
    private const byte VorbisIdentificationPacket = 1;

    public static OggVorbisInfo Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var header = new byte[PageHeaderBytes];
        var segments = new byte[255];
        var first = true;
        var serial = 0u;
        var sampleRate = 0;
        var channels = 0;
        // Stays -1 when no later page gives a position; the result then reports 0 frames.
        var lastGranule = -1L;
        while (true)
        {
            var read = ReadFully(stream, header);
            if (read == 0)
            {
                break;
            }

            if (read < PageHeaderBytes || !header.AsSpan(0, 4).SequenceEqual("OggS"u8) || header[4] != 0)
            {
                if (first)
                {
                    throw new InvalidDataException("Not an Ogg file.");
                }

                // A damaged tail: keep the length known so far.
                break;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(6));
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(14));
            var segmentCount = header[26];
            if (ReadFully(stream, segments.AsSpan(0, segmentCount)) < segmentCount)
            {
                break;
            }

            var bodyBytes = 0;
            // The body is as long as its segment sizes added up: segments of 255 and 45 bytes make
            // 300, and a full table at most 65,025.
            for (var i = 0; i < segmentCount; i++)
            {
                bodyBytes += segments[i];
            }

            if (first)
            {
                var body = new byte[bodyBytes];
                if (bodyBytes < IdentificationBytes || ReadFully(stream, body) < bodyBytes
                    || body[0] != VorbisIdentificationPacket || !body.AsSpan(1, 6).SequenceEqual("vorbis"u8))
                {
                    throw new InvalidDataException("The Ogg file does not hold Vorbis audio.");
                }

                channels = body[11];
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(12)));
                serial = pageSerial;
                first = false;
                continue;
            }

            if (!Skip(stream, bodyBytes))
            {
                break;
            }

            // Pages of other streams are passed over, as is a granule of -1, which Ogg uses for a
            // page where no packet ends.
            if (pageSerial == serial && granule >= 0)
            {
                lastGranule = granule;
            }
        }

        if (first)
        {
            throw new InvalidDataException("The Ogg file is empty.");
        }

        if (channels < 1 || sampleRate < 1)
        {
            throw new InvalidDataException("The Vorbis header is damaged.");
        }

        return new OggVorbisInfo(sampleRate, channels, Math.Max(0, lastGranule));
    }

    /// <summary>
    /// Stream.Read may return less than asked before the end, hence the loop; a total below the
    /// buffer's length means the stream ran out.
    /// </summary>
    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var read = stream.Read(buffer[total..]);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    private static bool Skip(Stream stream, int bytes)
    {
        if (stream.CanSeek)
        {
            // A seek past the end can succeed without an error, so the length is compared first.
            if (stream.Position + bytes > stream.Length)
            {
                return false;
            }

            stream.Seek(bytes, SeekOrigin.Current);
            return true;
        }

        Span<byte> scratch = stackalloc byte[512];
        while (bytes > 0)
        {
            var read = stream.Read(scratch[..Math.Min(bytes, scratch.Length)]);
            if (read == 0)
            {
                return false;
            }

            bytes -= read;
        }

        return true;
    }
}
