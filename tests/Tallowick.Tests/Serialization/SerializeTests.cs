/*
 * Pins the encoder down with chosen examples: which types it takes, what comes back with and
 * without a requested type, and which exception and message each refusal gives. Most tests need
 * only the static Serialize methods, writing text and reading it straight back. The store test
 * also needs a TestWorld, because it goes through PersistentData and checks the log. Unsupported
 * types raise NotSupportedException, while bad or mismatched text raises FormatException.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Rendering;
using Tallowick.Serialization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Serialization;

public sealed class SerializeTests
{
    public static TheoryData<object, bool> Values
    {
        get
        {
            var data = new TheoryData<object, bool>();
            // NaN can stand in this list because Equals treats NaN as equal to itself, unlike the
            // == operator. The lists are compared element by element, so a new instance with the
            // same numbers passes.
            object[] values =
            [
                true, int.MinValue, float.NaN, 0.1f, "", "Grüße, Pellam", new List<int> { 4, 9, 12 }, new List<int>(),
                new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), new Quaternion(1, 2, 3, 4),
                new Color(0.1f, 0.2f, 0.3f, 0.4f), new Float2(1, 2), new Float3(1, 2, 3), new Int2(-1, 2), new Int3(1, -2, 3),
                new Color4(1, 0, 0, 1), new KeyframeSerializable(0.5f, 1f, 0.1f, -0.1f),
            ];
            foreach (var value in values)
            {
                // Each value gives two cases, plain and compressed, since the text does not say
                // how it was written and the reader must be told.
                data.Add(value, false);
                data.Add(value, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_listed_value_round_trips(object value, bool compressed)
    {
        var text = Serialize.SerializeObject(value, compressed);
        Assert.Equal(value, Serialize.DeserializeObject(text, value.GetType(), compressed));

        // Read without a type, a converted value comes back as its record, except the four-component
        // record, which remembers whether it was a vector or a quaternion.
        var untyped = Serialize.DeserializeObject(text, typeof(object), compressed);
        // For example, a Vector3 of 1, 2, 3 is expected as Float3 of 1, 2, 3, while an int has no
        // conversion and a Vector4 is restored, so both are expected unchanged.
        var expected = Serialize.Convertable(value.GetType()) && value is not (Vector4 or Quaternion) ? Serialize.ConvertToSerializable(value) : value;
        Assert.Equal(expected, untyped);
    }

    [Fact]
    public void Curves_arrays_and_key_fields_round_trip()
    {
        // The two wrap modes hold different numbers so that swapping them on the way would show.
        // Read back as the record, they remain plain ints and are not checked against the engine's
        // modes.
        var curve = new AnimationCurveSerializable
        {
            frames = [new KeyframeSerializable(0, 0, 0, 1), new KeyframeSerializable(1, 2, 1, 0)],
            postWrapMode = 2,
            preWrapMode = 8,
        };
        // The compressed argument is left out when reading, which matches text written with false.
        var back = Serialize.DeserializeObject<AnimationCurveSerializable>(Serialize.SerializeObject(curve, false));
        Assert.Equal(curve.frames, back.frames);
        Assert.Equal((2, 8), (back.postWrapMode, back.preWrapMode));

        Assert.Equal([3, 1], Serialize.DeserializeObject<int[]>(Serialize.SerializeObject(new[] { 3, 1 }, false)));
        var field = Serialize.DeserializeObject<KeyField>(Serialize.SerializeObject(new KeyField { name = "Coins", guid = "g", keyID = 5 }, false));
        Assert.Equal(("Coins", "g", 5), (field.name, field.guid, field.keyID));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_encodes_and_reads_back_exactly()
    {
        // Made here rather than passed as test data: the runner's data encoding would mend the lone halves.
        string[] texts = ["Pellam " + '\uD83C', '\uDF81' + " Gift", new string(['\uDF81', '\uD83C']), "🎁" + '\uD83C'];
        // The four texts place the lone half at the end, at the start, in a reversed pair, and
        // behind a proper pair that has to survive untouched.
        foreach (var text in texts)
        {
            Assert.Equal(text, Serialize.DeserializeObject<string>(Serialize.SerializeObject(text, false)));
            Assert.Equal(text, Serialize.DeserializeObject<string>(Serialize.SerializeObject(text, true), true));

            // Inside a key field the name is display text: a lone half becomes the replacement character.
            var field = Serialize.DeserializeObject<KeyField>(Serialize.SerializeObject(new KeyField { name = text, guid = "g", keyID = 5 }, false));
            // One lone UTF-16 unit is replaced by one U+FFFD unit, so the length holds: the last
            // text has three units before and after, two of them the intact pair.
            Assert.Equal(text.Length, field.name.Length);
            Assert.Contains('\uFFFD', field.name);
        }
    }

    [Fact]
    public void The_engines_animation_curves_and_key_frames_are_special_types_that_read_back_as_themselves()
    {
        // The infinite tangent checks that a key frame's non-finite numbers survive too, and the
        // two wrap modes differ so that a mix-up would show.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, 2), new Keyframe(1.5f, -2, 0.5f, float.PositiveInfinity))
        {
            PreWrapMode = CurveWrapMode.Loop,
            PostWrapMode = CurveWrapMode.PingPong,
        };
        Assert.True(Serialize.Convertable(typeof(AnimationCurve)));
        Assert.True(Serialize.Convertable(typeof(Keyframe)));

        var back = Serialize.DeserializeObject<AnimationCurve>(Serialize.SerializeObject(curve, false));
        Assert.Equal(curve.Keys, back.Keys);
        Assert.Equal((CurveWrapMode.Loop, CurveWrapMode.PingPong), (back.PreWrapMode, back.PostWrapMode));
        // Time 2.2 lies beyond the last key at 1.5, so the result depends on the restored wrap
        // mode as well as on the keys.
        Assert.Equal(curve.Evaluate(2.2f), back.Evaluate(2.2f));

        var key = new Keyframe(0.25f, 3, -1, 1);
        Assert.Equal(key, Serialize.DeserializeObject<Keyframe>(Serialize.SerializeObject(key, false)));

        // A stored wrap mode the engine does not know is refused, not taken as some other mode.
        var odd = Serialize.SerializeObject(new AnimationCurveSerializable { postWrapMode = 7 }, false);
        Assert.Contains("unknown wrap mode 7", Assert.Throws<FormatException>(() => Serialize.DeserializeObject<AnimationCurve>(odd)).Message);
    }

    [Fact]
    public void Quaternions_and_four_component_vectors_share_a_record_but_come_back_as_themselves()
    {
        // Both values hold the numbers 1 to 4, so only the stored mark of the source type can tell
        // them apart when no type is requested.
        var quaternion = Serialize.SerializeObject(new Quaternion(1, 2, 3, 4), false);
        var vector = Serialize.SerializeObject(new Vector4(1, 2, 3, 4), false);
        Assert.IsType<Quaternion>(Serialize.DeserializeObject(quaternion, typeof(object), false));
        Assert.IsType<Vector4>(Serialize.DeserializeObject(vector, typeof(object), false));
        // That mark also binds a typed read: a stored vector is not handed out as a quaternion,
        // although the components would fit.
        Assert.Throws<FormatException>(() => Serialize.DeserializeObject(vector, typeof(Quaternion), false));
    }

    /// <summary>
    /// The literals matter: 1.5 is a double and 2L a long, both refused although float and int are
    /// accepted, and a list is refused when its elements are strings.
    /// </summary>
    public static TheoryData<object> Refused => new()
    {
        1.5, 2L, DateTime.UnixEpoch, new object(), new List<string> { "a" }, new Dictionary<string, int>(), new Uri("https://example.org"),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Values_outside_the_closed_set_are_refused(object value)
    {
        var error = Assert.Throws<NotSupportedException>(() => Serialize.SerializeObject(value, false));
        Assert.Contains(value.GetType().FullName!, error.Message);
        // IsSerializable has to agree with the writer, so that callers can ask first instead of
        // catching the exception.
        Assert.False(Serialize.IsSerializable(value.GetType()));
    }

    /// <summary>
    /// The second column is a fragment of the expected message, so a row passes only if the text is
    /// stopped for the intended reason and not by some other check.
    /// </summary>
    [Theory]
    [InlineData("not base64 !", "Base64")]
    [InlineData("", "ends early")]
    [InlineData("AQ==", "ends early")]
    [InlineData("Ag==", "format 2")]
    [InlineData("AWMAAAAA", "unknown kind 99")]
    [InlineData("AQIBAAAAAA==", "left over")]
    [InlineData("AQX///9/", "declares 2147483647 elements")]
    [InlineData("AQT/////", "declares -1 elements")]
    [InlineData("AQEC", "neither 0 nor 1")]
    [InlineData("AQQCAAAA/v8=", "not valid UTF-8")]
    [InlineData("AQgAAIA/AACAPwAAgD8AAIA/DAAAAFN5c3RlbS5TdHJpbmc=", "must come from")]
    public void Text_that_is_not_an_encoded_value_fails_with_a_format_error(string text, string reason)
    {
        // Reading as object rules out a type mismatch, which would raise the same exception type
        // for a different reason.
        var error = Assert.Throws<FormatException>(() => Serialize.DeserializeObject(text, typeof(object), false));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Asking_for_another_type_than_was_stored_fails()
    {
        var text = Serialize.SerializeObject(5, false);
        var error = Assert.Throws<FormatException>(() => Serialize.DeserializeObject(text, typeof(string), false));
        Assert.Equal("The stored value is a Int32, not a String.", error.Message);
        // A type that needs conversion is refused as well, and so is the right type when plain
        // text is read as compressed.
        Assert.Throws<FormatException>(() => Serialize.DeserializeObject(text, typeof(Vector2), false));
        Assert.Throws<FormatException>(() => Serialize.DeserializeObject(text, typeof(int), true));
    }

    [Fact]
    public void Entries_save_load_and_clear_through_the_store()
    {
        using var test = new TestWorld();
        // Save returns the text it stored, which lets the test compare it with the raw entry.
        var text = Serialize.Save("UnlockLater7", new List<int> { 4, 9, 12 });
        Assert.Equal(text, PersistentData.GetString("UnlockLater7", ""));
        Assert.Equal([4, 9, 12], (List<int>)Serialize.Load("UnlockLater7", typeof(List<int>))!);

        // An entry holding empty text and an empty tag both load as null without an error. This is
        // checked before the Clear below, because loading a missing tag does log one.
        PersistentData.SetString("Empty", "");
        Assert.Null(Serialize.Load("Empty", typeof(List<int>)));
        Assert.Null(Serialize.Load("", typeof(List<int>)));
        Assert.Equal(0, test.Count(LogLevel.Error));

        Serialize.Clear("UnlockLater7");
        Assert.Null(Serialize.Load("UnlockLater7", typeof(List<int>)));
        Assert.True(test.Logged(LogLevel.Error, "Prefs tag UnlockLater7 does not exist, you must make sure it exists before trying to deserialize an object"));

        // Damaged text in the store does not throw out of Load: the caller gets null and the log
        // gets a warning that names the entry.
        PersistentData.SetString("Edited", "AQQCAAAA/v8=");
        Assert.Null(Serialize.Load("Edited", typeof(string)));
        Assert.True(test.Logged(LogLevel.Warning, "Stored setting 'Edited' does not hold a String"));
    }

    [Fact]
    public void Special_type_conversions_report_types_they_do_not_handle()
    {
        Assert.True(Serialize.Convertable(typeof(Vector3)));
        Assert.False(Serialize.Convertable(typeof(int)));
        Assert.Equal(new Float3(1, 2, 3), Serialize.ConvertToSerializable(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 3), Serialize.UnconvertFromSerializable(new Float3(1, 2, 3), typeof(Vector3)));
        // Asking for a conversion that does not exist raises NotSupportedException in both
        // directions, so callers check Convertable first.
        Assert.Equal("Type Int32 is not convertible as a special type", Assert.Throws<NotSupportedException>(() => Serialize.ConvertToSerializable(5)).Message);
        Assert.Equal("Could not deserialize object to type Int32", Assert.Throws<NotSupportedException>(() => Serialize.UnconvertFromSerializable(new Float2(), typeof(int))).Message);
    }
}
