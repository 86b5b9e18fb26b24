/*
 * Encodes a value as a version byte, a kind byte and then its fields, and rebuilds it from those
 * bytes. Encode writes through WriteValue and may gzip the whole result; Decode undoes the gzip,
 * checks size and version, and lets ReadValue pick the fields to read from the kind byte. Nothing
 * in the bytes names a field, so the two switches must agree on tag, field order and width.
 * Reading goes through one Reader whose position moves forward only, and malformed bytes surface
 * as FormatException.
 */
using System.IO.Compression;
using System.Text;

namespace Tallowick.Serialization;

/// <summary>
/// The closed binary encoding behind <see cref="Serialize"/>: a format byte, a kind tag and the value's
/// fields, little-endian. Only the kinds in <see cref="EncodedKind"/> are written or read; anything else is
/// refused, and every length is checked against the bytes present, so text from outside cannot make the
/// reader build arbitrary objects or allocate without bound.
/// </summary>
internal static class ValueCodec
{
    /// <summary>
    /// First byte of each encoding; Decode refuses any other value, so changing it makes text that
    /// is already stored unreadable.
    /// </summary>
    public const byte FormatVersion = 1;

    /// <summary>Largest decoded value accepted (after decompression), a guard against crafted input.</summary>
    public const int MaxDecodedBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Throws on invalid text or bytes instead of substituting characters; Reader.String relies on
    /// that to detect damaged UTF-8.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Compares exact types and must list the same kinds as the cases of WriteValue, because
    /// callers ask here before they encode. A subclass of a List of int gets false.
    /// </summary>
    public static bool CanEncode(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(float) || type == typeof(string)
        || type == typeof(List<int>) || type == typeof(int[]) || type == typeof(Float2) || type == typeof(Float3)
        || type == typeof(Float4) || type == typeof(Int2) || type == typeof(Int3) || type == typeof(Color4)
        || type == typeof(KeyframeSerializable) || type == typeof(AnimationCurveSerializable) || type == typeof(KeyField);

    /// <summary>
    /// With compression the version byte lies inside the gzip data, so the flag is not recorded and
    /// Decode must be told the same choice.
    /// </summary>
    public static byte[] Encode(object value, bool compress)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, and so flushes it, before the buffer is read;
        // leaveOpen keeps the buffer usable for the rewind and copy below.
        using (var writer = new BinaryWriter(buffer, StrictUtf8, leaveOpen: true))
        {
            writer.Write(FormatVersion);
            WriteValue(writer, value);
        }

        if (!compress)
        {
            return buffer.ToArray();
        }

        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so packed is complete only
        // after this block ends.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // CopyTo starts at the current position, which is the end after writing; without the
            // rewind nothing would be compressed.
            buffer.Position = 0;
            buffer.CopyTo(gzip);
        }

        return packed.ToArray();
    }

    /// <summary>Decodes bytes written by <see cref="Encode"/>; any other bytes fail with a <see cref="FormatException"/>.</summary>
    public static object Decode(byte[] bytes, bool compressed)
    {
        var data = compressed ? Decompress(bytes) : bytes;
        // Decompress enforces this limit while it expands, so here the check matters for
        // uncompressed input.
        if (data.Length > MaxDecodedBytes)
        {
            throw new FormatException($"The encoded value is larger than {MaxDecodedBytes} bytes.");
        }

        var reader = new Reader(data);
        var version = reader.Byte();
        if (version != FormatVersion)
        {
            throw new FormatException($"The encoded value has format {version}, not {FormatVersion}.");
        }

        var value = ReadValue(ref reader);
        // A value must use up its bytes exactly: an encoded int is 1 + 1 + 4 = 6 bytes, and a
        // seventh is refused.
        if (!reader.AtEnd)
        {
            throw new FormatException("The encoded value has bytes left over after its end.");
        }

        return value;
    }

    /// <summary>
    /// Writes the kind byte and then the fields in the order ReadValue takes them. A change to one
    /// case needs the same change in its counterpart there.
    /// </summary>
    private static void WriteValue(BinaryWriter writer, object value)
    {
        switch (value)
        {
            case bool flag:
                writer.Write((byte)EncodedKind.Bool);
                writer.Write(flag);
                break;
            case int integer:
                writer.Write((byte)EncodedKind.Int32);
                writer.Write(integer);
                break;
            case float number:
                writer.Write((byte)EncodedKind.Single);
                writer.Write(number);
                break;
            // Must stay ahead of the unguarded string case, which takes what this guard turns
            // down.
            case string text when IsWellFormed(text):
                writer.Write((byte)EncodedKind.String);
                WriteString(writer, text);
                break;
            case string text:
                // Text cut inside a surrogate pair has no UTF-8 form; its code units are kept as they are,
                // so it reads back exactly.
                writer.Write((byte)EncodedKind.Utf16String);
                // Counts UTF-16 code units, not bytes: a text of 2 units stores 2 here, followed
                // by 4 bytes.
                writer.Write(text.Length);
                foreach (var unit in text)
                {
                    writer.Write((ushort)unit);
                }

                break;
            case List<int> list:
                writer.Write((byte)EncodedKind.Int32List);
                writer.Write(list.Count);
                foreach (var item in list)
                {
                    writer.Write(item);
                }

                break;
            // Shares its tag with the list case, so an array decodes as a List of int;
            // Serialize.As turns it back when an array is asked for.
            case int[] array:
                writer.Write((byte)EncodedKind.Int32List);
                writer.Write(array.Length);
                foreach (var item in array)
                {
                    writer.Write(item);
                }

                break;
            case Float2 f2:
                writer.Write((byte)EncodedKind.Float2);
                writer.Write(f2.x);
                writer.Write(f2.y);
                break;
            case Float3 f3:
                writer.Write((byte)EncodedKind.Float3);
                writer.Write(f3.x);
                writer.Write(f3.y);
                writer.Write(f3.z);
                break;
            case Float4 f4:
                writer.Write((byte)EncodedKind.Float4);
                writer.Write(f4.x);
                writer.Write(f4.y);
                writer.Write(f4.z);
                writer.Write(f4.w);
                // Checked while writing too, so a Float4 built with any other type name fails here
                // rather than when it is read back.
                WriteString(writer, CheckedFloat4Type(f4.storedType));
                break;
            case Int2 i2:
                writer.Write((byte)EncodedKind.Int2);
                writer.Write(i2.x);
                writer.Write(i2.y);
                break;
            case Int3 i3:
                writer.Write((byte)EncodedKind.Int3);
                writer.Write(i3.x);
                writer.Write(i3.y);
                writer.Write(i3.z);
                break;
            case Color4 color:
                writer.Write((byte)EncodedKind.Color4);
                writer.Write(color.r);
                writer.Write(color.g);
                writer.Write(color.b);
                writer.Write(color.a);
                break;
            case KeyframeSerializable frame:
                writer.Write((byte)EncodedKind.Keyframe);
                WriteFrame(writer, frame);
                break;
            case AnimationCurveSerializable curve:
                writer.Write((byte)EncodedKind.AnimationCurve);
                // Null frames are stored as a count of zero and come back as an empty array, not
                // as null.
                var frames = curve.frames ?? [];
                writer.Write(frames.Length);
                foreach (var frame in frames)
                {
                    WriteFrame(writer, frame);
                }

                writer.Write(curve.postWrapMode);
                writer.Write(curve.preWrapMode);
                break;
            case KeyField field:
                writer.Write((byte)EncodedKind.KeyField);
                // Null has no form of its own here: a null name or guid is stored as an empty
                // string and reads back as one.
                WriteString(writer, field.name ?? string.Empty);
                WriteString(writer, field.guid ?? string.Empty);
                writer.Write(field.keyID);
                break;
            default:
                throw new NotSupportedException("Values of type " + value.GetType().FullName + " cannot be serialized; only bool, int, float, string, lists of int, vectors, quaternions, colours, curves, key frames and key fields can.");
        }
    }

    /// <summary>
    /// Takes the reader by reference because it is a struct: a copy would advance its own position,
    /// and Decode would then misjudge where the value ended.
    /// </summary>
    private static object ReadValue(ref Reader reader)
    {
        // The cast accepts any byte, defined or not; unknown kinds are caught by the default case.
        var kind = (EncodedKind)reader.Byte();
        switch (kind)
        {
            case EncodedKind.Bool:
                return reader.Byte() switch
                {
                    0 => false,
                    1 => true,
                    _ => throw new FormatException("An encoded bool is neither 0 nor 1."),
                };
            case EncodedKind.Int32:
                return reader.Int32();
            case EncodedKind.Single:
                return reader.Single();
            case EncodedKind.String:
                return reader.String();
            case EncodedKind.Utf16String:
                return reader.Utf16String();
            case EncodedKind.Int32List:
                // The count is proved against the remaining bytes before the list is sized, so a
                // count of 3 needs at least 12 bytes left.
                var count = reader.Count(sizeof(int));
                var list = new List<int>(count);
                for (var i = 0; i < count; i++)
                {
                    list.Add(reader.Int32());
                }

                return list;
            case EncodedKind.Float2:
                // C# evaluates arguments from left to right, so x is read before y, as written.
                return new Float2(reader.Single(), reader.Single());
            case EncodedKind.Float3:
                return new Float3(reader.Single(), reader.Single(), reader.Single());
            case EncodedKind.Float4:
                var x = reader.Single();
                var y = reader.Single();
                var z = reader.Single();
                var w = reader.Single();
                return new Float4(x, y, z, w, CheckedFloat4Type(reader.String()));
            case EncodedKind.Int2:
                return new Int2(reader.Int32(), reader.Int32());
            case EncodedKind.Int3:
                return new Int3(reader.Int32(), reader.Int32(), reader.Int32());
            case EncodedKind.Color4:
                return new Color4(reader.Single(), reader.Single(), reader.Single(), reader.Single());
            case EncodedKind.Keyframe:
                return ReadFrame(ref reader);
            case EncodedKind.AnimationCurve:
                // A frame is four floats, 16 bytes, so 2 frames need 32 bytes left. The two wrap
                // modes after them are not part of this check; if they are missing, Take fails.
                var frameCount = reader.Count(4 * sizeof(float));
                var frames = new KeyframeSerializable[frameCount];
                for (var i = 0; i < frameCount; i++)
                {
                    frames[i] = ReadFrame(ref reader);
                }

                // Initializers run in the order written, so postWrapMode must stay before
                // preWrapMode to match WriteValue.
                return new AnimationCurveSerializable { frames = frames, postWrapMode = reader.Int32(), preWrapMode = reader.Int32() };
            case EncodedKind.KeyField:
                return new KeyField { name = reader.String(), guid = reader.String(), keyID = reader.Int32() };
            default:
                throw new FormatException($"The encoded value has the unknown kind {(byte)kind}.");
        }
    }

    /// <summary>
    /// Writes the tangents before time and value; both single keys and curve frames use this
    /// layout, so ReadFrame must follow it.
    /// </summary>
    private static void WriteFrame(BinaryWriter writer, KeyframeSerializable frame)
    {
        writer.Write(frame.inTangent);
        writer.Write(frame.outTangent);
        writer.Write(frame.time);
        writer.Write(frame.value);
    }

    private static KeyframeSerializable ReadFrame(ref Reader reader)
    {
        var inTangent = reader.Single();
        var outTangent = reader.Single();
        var time = reader.Single();
        var value = reader.Single();
        // The constructor's parameter order differs from the stored order, and all four are
        // floats, so a mix-up would compile unnoticed.
        return new KeyframeSerializable(time, value, inTangent, outTangent);
    }

    /// <summary>Whether <paramref name="text"/> pairs every surrogate, so that it has a UTF-8 form.</summary>
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var unit = text[i];
            // A high surrogate directly followed by a low one is a valid pair, and the extra step
            // skips its second half. For D83D DE00 the loop sees D83D, jumps over DE00 and goes
            // on.
            if (char.IsHighSurrogate(unit) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(unit))
            {
                // Reached by a high surrogate with no low one after it, or by a low one that no
                // high one introduced.
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A string inside a record (a key field's name): a lone surrogate there becomes U+FFFD, since names
    /// are display text and the record's form has no room for raw code units.
    /// </summary>
    private static void WriteString(BinaryWriter writer, string text)
    {
        var bytes = IsWellFormed(text) ? StrictUtf8.GetBytes(text) : Encoding.UTF8.GetBytes(text);
        // The length is in bytes, not characters: "é" stores 2. It is a plain four-byte int, as
        // Reader.String expects, unlike the variable-length prefix BinaryWriter gives strings.
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>
    /// Guards both directions, so a Float4 that passes through the codec names one of the two types
    /// Float4.ToValue chooses between.
    /// </summary>
    private static string CheckedFloat4Type(string? storedType) =>
        storedType == Float4.VectorTypeName || storedType == Float4.QuaternionTypeName
            ? storedType
            : throw new FormatException($"A four-component value must come from {Float4.VectorTypeName} or {Float4.QuaternionTypeName}, not '{storedType}'.");

    /// <summary>
    /// Expands in pieces of up to 8192 bytes, so the size limit can stop the work early, whatever
    /// the input would expand to.
    /// </summary>
    private static byte[] Decompress(byte[] bytes)
    {
        try
        {
            using var input = new MemoryStream(bytes);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Tested before the write, so output never exceeds the limit: with 4,194,000 bytes
                // held, a further 8192 would pass 4,194,304 and is refused. This FormatException
                // is not caught below.
                if (output.Length + read > MaxDecodedBytes)
                {
                    throw new FormatException($"The compressed value expands past {MaxDecodedBytes} bytes.");
                }

                output.Write(chunk, 0, read);
            }

            return output.ToArray();
        }
        catch (InvalidDataException exception)
        {
            throw new FormatException("The compressed value is not valid gzip data.", exception);
        }
    }

    /// <summary>Reads fields from the decoded bytes, failing with a clear error instead of reading past the end.</summary>
    private ref struct Reader(byte[] data)
    {
        /// <summary>
        /// Holding a span is what requires this type to be a ref struct.
        /// </summary>
        private readonly ReadOnlySpan<byte> bytes = data;
        /// <summary>
        /// Index of the next unread byte, from 0 to the length; only Take moves it.
        /// </summary>
        private int position;

        public readonly bool AtEnd => position == bytes.Length;

        public byte Byte() => Take(1)[0];

        /// <summary>
        /// Fixed to little-endian to match BinaryWriter, whatever the machine's own byte order.
        /// </summary>
        public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(sizeof(int)));

        public float Single() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(sizeof(float)));

        /// <summary>A non-negative element count whose elements of <paramref name="elementSize"/> bytes fit in what is left.</summary>
        public int Count(int elementSize)
        {
            var count = Int32();
            // Multiplied as long because an int product can wrap: 1,073,741,824 elements of 4
            // bytes would come out as 0 and pass the test.
            if (count < 0 || (long)count * elementSize > bytes.Length - position)
            {
                throw new FormatException($"The encoded value declares {count} elements but holds fewer.");
            }

            return count;
        }

        public string String()
        {
            var length = Count(1);
            try
            {
                return StrictUtf8.GetString(Take(length));
            }
            catch (DecoderFallbackException exception)
            {
                throw new FormatException("An encoded string is not valid UTF-8.", exception);
            }
        }

        public string Utf16String()
        {
            var length = Count(sizeof(ushort));
            // The product cannot overflow, since Count has already shown that this many bytes
            // remain.
            var units = Take(length * sizeof(ushort));
            // The bytes are copied to an array and passed as state, so the static callback fills
            // the new string without capturing anything.
            return string.Create(length, units.ToArray(), static (chars, bytes) =>
            {
                for (var i = 0; i < chars.Length; i++)
                {
                    chars[i] = (char)System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i * sizeof(ushort)));
                }
            });
        }

        /// <summary>
        /// Returns a view of the next bytes, not a copy, and steps past them. The count must not be
        /// negative; callers pass a fixed size or one checked by Count.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            // Compares with what is left instead of adding to position, which avoids overflow, and
            // throws before position has moved.
            if (count > bytes.Length - position)
            {
                throw new FormatException("The encoded value ends early.");
            }

            var slice = bytes.Slice(position, count);
            position += count;
            return slice;
        }
    }
}
