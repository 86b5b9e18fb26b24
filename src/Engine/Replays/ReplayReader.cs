/*
 * Decodes recorded bytes from the front, sharing one position that only moves forward, so values
 * must be read in the order they were written. Byte, Single and Double check the remaining length
 * through Need, while Signed and Small build on Unsigned, which reads through Byte. Running out of
 * bytes raises a Truncated problem, an impossible value a Damaged one.
 */
using System.Buffers.Binary;

namespace Engine.Replays;

/// <summary>Reads what <see cref="ReplayBytes"/> wrote; running past the end is a damaged file, never a crash.</summary>
internal sealed class ReplayReader
{
    private readonly byte[] bytes;
    private int position;

    public ReplayReader(byte[] bytes)
    {
        this.bytes = bytes;
    }

    public bool AtEnd => position >= bytes.Length;

    public byte Byte()
    {
        Need(1);
        return bytes[position++];
    }

    /// <summary>
    /// Seven bits per byte, lowest group first; a set top bit means more follow. 0xAC 0x02 gives 44
    /// + (2 &lt;&lt; 7) = 300. Ten bytes is the limit.
    /// </summary>
    public ulong Unsigned()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new ReplayException(ReplayProblem.Damaged, "a number in it runs on too long");
    }

    /// <summary>
    /// The lowest bit carries the sign, keeping small negatives short: raw 3 gives -2, raw 4 gives
    /// 2.
    /// </summary>
    public long Signed()
    {
        var raw = Unsigned();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count or index that must stay below <paramref name="limit"/>.</summary>
    public int Small(int limit)
    {
        var value = Unsigned();
        if (value >= (ulong)limit)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"a value in it is out of range ({value}, under {limit} expected)");
        }

        return (int)value;
    }

    public float Single()
    {
        Need(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(position));
        position += 4;
        return value;
    }

    public double Double()
    {
        Need(8);
        var value = BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(position));
        position += 8;
        return value;
    }

    private void Need(int count)
    {
        if (position + count > bytes.Length)
        {
            throw new ReplayException(ReplayProblem.Truncated, "it ends in the middle of a frame");
        }
    }
}
