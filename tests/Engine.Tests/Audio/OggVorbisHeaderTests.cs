/*
 * Builds small Ogg files in memory and checks which format and length the header reader finds in
 * them. `IdentificationPacket` makes the Vorbis packet that holds the rate and channels, `Page`
 * wraps a body in an Ogg page, and `Concat` joins the pages. Apart from that packet the bodies are
 * zeros, since only page headers matter for the length.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class OggVorbisHeaderTests
{
    [Fact]
    public void The_format_comes_from_the_first_page_and_the_length_from_the_last()
    {
        // The page with serial 9 belongs to another stream. Its larger position must be ignored,
        // which leaves 88,200 from the last page of stream 7.
        var file = Concat(
            Page(0, 7, IdentificationPacket(2, 44_100)),
            Page(0, 7, new byte[40]),
            Page(22_050, 7, new byte[300]),
            Page(999_999, 9, new byte[10]),
            Page(88_200, 7, new byte[80]));

        var info = OggVorbisHeader.Read(new MemoryStream(file));

        Assert.Equal(new OggVorbisInfo(44_100, 2, 88_200), info);
    }

    [Fact]
    public void A_truncated_tail_keeps_the_length_read_so_far()
    {
        // The last page is cut to 40 bytes. Its header with position 44,100 is whole but its body
        // is not, so the page does not count.
        var file = Concat(Page(0, 1, IdentificationPacket(1, 22_050)), Page(11_025, 1, new byte[20]), Page(44_100, 1, new byte[500])[..40]);

        Assert.Equal(11_025, OggVorbisHeader.Read(new MemoryStream(file)).FrameCount);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("opus")]
    [InlineData("empty")]
    public void Files_that_are_not_ogg_vorbis_are_refused(string kind)
    {
        var bytes = kind switch
        {
            "text" => "this is not an ogg file at all, really"u8.ToArray(),
            "opus" => Page(0, 1, [.. "OpusHead"u8, 1, 2, 0, 0, 0x80, 0xBB, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]),
            _ => [],
        };

        Assert.Throws<InvalidDataException>(() => OggVorbisHeader.Read(new MemoryStream(bytes)));
    }

    private static byte[] IdentificationPacket(byte channels, int rate)
    {
        var packet = new byte[30];
        packet[0] = 1;
        "vorbis"u8.CopyTo(packet.AsSpan(1));
        packet[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(12), rate);
        return packet;
    }

    private static byte[] Page(long granule, uint serial, byte[] body)
    {
        var segments = new List<byte>();
        var left = body.Length;
        // A page lists its body as segment sizes, and a size below 255 ends the packet. 300 bytes
        // give 255 and 45, exactly 255 gives 255 and 0, and an empty body gives a single 0.
        do
        {
            var size = Math.Min(255, left);
            segments.Add((byte)size);
            left -= size;
        }
        while (left > 0 || segments[^1] == 255);

        // 27 fixed header bytes, the segment table, then the body. Fields not written below, the
        // checksum among them, stay zero.
        var page = new byte[27 + segments.Count + body.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = (byte)segments.Count;
        segments.CopyTo(page, 27);
        body.CopyTo(page, 27 + segments.Count);
        return page;
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
