/*
 * Collects encoded values in one array that grows by need; a write first makes room through
 * Ensure, then appends at Length.
 */
using System.Buffers.Binary;

namespace Engine.Replays;

/// <summary>A growing byte buffer written with variable-length integers and exact floats.</summary>
internal sealed class ReplayBytes
{
    private byte[] bytes = new byte[64 * 1024];

    public int Length { get; private set; }

    /// <summary>
    /// A span taken before a write that grows the buffer keeps showing the old array.
    /// </summary>
    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Length);

    public void Byte(byte value)
    {
        Ensure(1);
        bytes[Length++] = value;
    }

    /// <summary>
    /// Seven bits a byte, lowest first, the high bit set while more follow: 300 becomes AC 02. Ten
    /// bytes hold 64 bits.
    /// </summary>
    public void Unsigned(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        bytes[Length++] = (byte)value;
    }

    /// <summary>
    /// Folds the sign into the lowest bit so small negatives stay short: 0, -1, 1, -2 become 0, 1,
    /// 2, 3.
    /// </summary>
    public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

    public void Single(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void Double(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(Length), value);
        Length += 8;
    }

    private void Ensure(int more)
    {
        if (Length + more > bytes.Length)
        {
            // Doubling: a long run grows the buffer a handful of times, not every frame.
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, Length + more));
        }
    }
}
