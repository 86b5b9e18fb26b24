/*
 * Checks the encoder with FsCheck by generating inputs instead of listing them. The nested
 * generators make encodable values, or encode such a value, damage its bytes and wrap them as
 * Base64 again. The first property takes a value through write, read and a second write. The other
 * two feed damaged or arbitrary text to the reader and catch only FormatException, so a different
 * exception escapes and fails the run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Tallowick.Serialization;

namespace Tallowick.Tests.Serialization;

/// <summary>
/// The encoder against random values and random or damaged text: every value it accepts reads back the
/// same, bit for bit; any text reads as a value or fails with a <see cref="FormatException"/>, nothing else.
/// </summary>
public sealed class SerializePropertyTests
{
    /// <summary>
    /// One damaged text is read once for each of these types, so the typed paths meet it too:
    /// object takes whatever kind is stored, Vector3 and Keyframe need a conversion, and the
    /// records are asked for directly.
    /// </summary>
    private static readonly Type[] readTypes =
    [
        typeof(object), typeof(bool), typeof(int), typeof(float), typeof(string), typeof(List<int>), typeof(int[]), typeof(Vector2),
        typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(AnimationCurve), typeof(Keyframe), typeof(Float2),
        typeof(Int3), typeof(AnimationCurveSerializable), typeof(KeyframeSerializable), typeof(KeyField),
    ];

    [Property(Arbitrary = [typeof(Values)], MaxTest = 500)]
    public void Every_value_that_can_be_written_reads_back_the_same(Encodable value, bool compressed)
    {
        var text = Serialize.SerializeObject(value.Value, compressed);
        // The runtime type is passed on because reading as object would give a converted value
        // back as its record, a Vector3 as a Float3 for instance.
        var back = Serialize.DeserializeObject(text, value.Value.GetType(), compressed);

        Assert.IsType(value.Value.GetType(), back);

        // The encoding writes every field exactly, so equal encodings mean equal values (NaN payloads included).
        Assert.Equal(text, Serialize.SerializeObject(back, compressed));
        // Equal encodings are not enough for strings. Had writing turned a lone surrogate into
        // U+FFFD, the second encoding would match the first although the text had changed.
        if (value.Value is string written)
        {
            Assert.Equal(written, back);
        }
    }

    [Property(Arbitrary = [typeof(Values)], MaxTest = 1000)]
    public void Damaged_text_reads_as_a_value_or_a_format_error(Damaged damaged)
    {
        foreach (var type in readTypes)
        {
            // The try sits inside the loop so that a refusal for one type still lets the remaining
            // types be tried on the same text.
            try
            {
                Serialize.DeserializeObject(damaged.Text, type, damaged.Compressed);
            }
            catch (FormatException)
            {
            }
        }
    }

    [Property(MaxTest = 500)]
    public void Any_text_reads_as_a_value_or_a_format_error(string? text, bool compressed)
    {
        try
        {
            // FsCheck's own string generator can produce null, which is read as empty text here.
            Serialize.DeserializeObject(text ?? string.Empty, typeof(object), compressed);
        }
        catch (FormatException)
        {
        }
    }

    /// <summary>A value of one of the kinds the encoder accepts.</summary>
    public sealed record Encodable(object Value)
    {
        /// <summary>
        /// FsCheck prints this for a failing case; the type name tells apart values that print
        /// alike, such as the int 1 and the float 1.
        /// </summary>
        public override string ToString() => Value.GetType().Name + " " + Value;
    }

    /// <summary>A valid encoding with bytes flipped, cut, doubled or inserted, as an edited settings file would hold.</summary>
    public sealed record Damaged(string Text, bool Compressed);

    /// <summary>
    /// FsCheck finds these generators by reflection, through the public static methods that return
    /// an Arbitrary, so those must stay public.
    /// </summary>
    public static class Values
    {
        public static Arbitrary<Encodable> Encodables() => Arb.From(Encodable());

        /// <summary>
        /// The edit list may be empty, in which case the text stays a valid encoding and has to be
        /// read without harm as well.
        /// </summary>
        public static Arbitrary<Damaged> Damages() => Arb.From(
            from value in Encodable()
            from compressed in ArbMap.Default.GeneratorFor<bool>()
            from edits in Edit().ListOf()
            select new Damaged(Damage(Serialize.SerializeObject(value.Value, compressed), edits), compressed));

        private static Gen<Encodable> Encodable()
        {
            var number = ArbMap.Default.GeneratorFor<int>();
            // Reinterpreted ints reach bit patterns that ordinary floats seldom show: -1 has the
            // bits 0xFFFFFFFF, which is a NaN with a payload, and 1 is the smallest positive
            // subnormal.
            var bits = Gen.OneOf(number.Select(BitConverter.Int32BitsToSingle), ArbMap.Default.GeneratorFor<float>(), Gen.Elements(float.NaN, float.PositiveInfinity, -0f, float.Epsilon));
            var frame = from time in bits from value in bits from inTangent in bits from outTangent in bits select new Keyframe(time, value, inTangent, outTangent);
            var wrap = Gen.Elements(CurveWrapMode.Clamp, CurveWrapMode.Loop, CurveWrapMode.PingPong);
            var curve =
                from frames in frame.ArrayOf()
                from pre in wrap
                from post in wrap
                select new AnimationCurve(frames) { PreWrapMode = pre, PostWrapMode = post };
            // A key field's name has its lone surrogates replaced when written, so only text
            // without them can come back the same.
            var wellFormed = Text().Where(text => !HasLoneSurrogate(text));
            // Each generator casts to object so that all fit one array. The boxed value keeps its
            // runtime type, which the round trip later asks for.
            Gen<object>[] kinds =
            [
                ArbMap.Default.GeneratorFor<bool>().Select(v => (object)v),
                number.Select(v => (object)v),
                bits.Select(v => (object)v),
                Text().Select(v => (object)v),
                number.ListOf().Select(v => (object)new List<int>(v)),
                number.ArrayOf().Select(v => (object)v),
                Gen.Two(bits).Select(v => (object)new Vector2(v.Item1, v.Item2)),
                Gen.Three(bits).Select(v => (object)new Vector3(v.Item1, v.Item2, v.Item3)),
                Gen.Four(bits).Select(v => (object)new Vector4(v.Item1, v.Item2, v.Item3, v.Item4)),
                Gen.Four(bits).Select(v => (object)new Quaternion(v.Item1, v.Item2, v.Item3, v.Item4)),
                Gen.Four(bits).Select(v => (object)new Color(v.Item1, v.Item2, v.Item3, v.Item4)),
                Gen.Two(number).Select(v => (object)new Int2(v.Item1, v.Item2)),
                Gen.Three(number).Select(v => (object)new Int3(v.Item1, v.Item2, v.Item3)),
                frame.Select(v => (object)v),
                frame.Select(v => (object)new KeyframeSerializable(v.Time, v.Value, v.InTangent, v.OutTangent)),
                curve.Select(v => (object)v),
                from name in wellFormed from guid in wellFormed from id in number select (object)new KeyField { name = name, guid = guid, keyID = id },
            ];
            return Gen.OneOf(kinds).Select(v => new Encodable(v));
        }

        // Any UTF-16 text, with surrogates (paired and lone) far more often than chance would give them.
        private static Gen<string> Text()
        {
            // The weights add up to 8, so half the units come from the full range, a quarter are
            // surrogates and a quarter printable ASCII.
            var unit = Gen.Frequency(
                (4, Gen.Choose(0, 0xFFFF)),
                (2, Gen.Choose(0xD800, 0xDFFF)),
                (2, Gen.Choose(0x20, 0x7E)));
            return unit.Select(u => (char)u).ArrayOf().Select(chars => new string(chars));
        }

        /// <summary>
        /// Choose includes both ends: kinds 0 to 3 match the cases in Damage, and 0 to 255 fits the
        /// cast to byte.
        /// </summary>
        private static Gen<(int Kind, int At, byte Value)> Edit() =>
            from kind in Gen.Choose(0, 3)
            from at in Gen.Choose(0, 64)
            from value in Gen.Choose(0, 255)
            select (kind, at, (byte)value);

        /// <summary>
        /// Edits work on the decoded bytes and the result is encoded again, so it stays valid
        /// Base64 and the damage reaches the reader behind that check.
        /// </summary>
        private static string Damage(string text, IEnumerable<(int Kind, int At, byte Value)> edits)
        {
            var bytes = new List<byte>(Convert.FromBase64String(text));
            foreach (var (kind, at, value) in edits)
            {
                // The remainder by Count + 1 allows the position just past the end: with 10 bytes,
                // 21 gives 10, which appends or cuts nothing.
                var index = bytes.Count == 0 ? 0 : at % (bytes.Count + 1);
                switch (kind)
                {
                    // At the end there is no byte to overwrite, so the guard fails and the edit
                    // falls to the default case, which appends the value.
                    case 0 when index < bytes.Count:
                        bytes[index] = value;
                        break;
                    case 1:
                        bytes.RemoveRange(index, bytes.Count - index);
                        break;
                    case 2:
                        // Repeats the first index bytes: 1, 2, 3 with index 2 becomes 1, 2, 1, 2,
                        // 3.
                        bytes.InsertRange(index, bytes.GetRange(0, index));
                        break;
                    default:
                        bytes.Insert(index, value);
                        break;
                }
            }

            return Convert.ToBase64String(bytes.ToArray());
        }

        private static bool HasLoneSurrogate(string text)
        {
            for (var i = 0; i < text.Length; i++)
            {
                // A high half followed by a low half is a pair, and both are skipped; without the
                // extra step the low half would be reported as lone on the next turn.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                }
                else if (char.IsSurrogate(text[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
