/*
 * Covers DynamicValue, which keeps a value as a type name and encoded text, and the conditions
 * built on it. The first tests take values to storedType and storedValue and back, including
 * unsupported types and damaged text. The later ones call Compare, where the DynamicValue is the
 * reference and the argument is the observed value. Criteria.Check then joins several such
 * comparisons, looking up each observed value by its condition's key.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Tallowick.Serialization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class DynamicValueTests
{
    /// <summary>
    /// Besides ordinary values, the rows include negative infinity, empty text and a character
    /// outside ASCII, which a careless encoding would lose.
    /// </summary>
    public static TheoryData<object> EncodedValues => new()
    {
        true, false, 0, -42, 2.5f, float.NegativeInfinity, "", "Zoom ✓", new Vector2(1, -2), new Vector3(1, 2, 3),
        new Vector4(1, 2, 3, 4), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), new Color(1, 0.5f, 0.25f, 0.75f),
    };

    [Theory]
    [MemberData(nameof(EncodedValues))]
    public void A_value_comes_back_from_its_stored_type_and_text(object value)
    {
        var original = new DynamicValue(value);
        // Only the two stored strings are passed on, so the copy has to decode its value and
        // cannot return the object held by the original.
        var copy = new DynamicValue { storedType = original.storedType, storedValue = original.storedValue };

        Assert.Equal(value, copy.Value);
        Assert.Equal(value.GetType(), copy.ValueSetType);
    }

    [Fact]
    public void Defaults_bools_key_fields_and_engine_objects_follow_their_own_rules()
    {
        using var test = new TestWorld(runStartup: false);
        // An empty type name means bool. That is why a new instance reads as false, and why a
        // stored true leaves storedType empty further down.
        Assert.Equal(false, new DynamicValue().Value);
        Assert.Equal(0, new DynamicValue { storedType = typeof(int).FullName! }.Value);
        Assert.Equal(string.Empty, new DynamicValue { storedType = typeof(string).FullName! }.Value);
        Assert.Equal(string.Empty, new DynamicValue(true).storedType);

        var key = new Key { id = 77, Name = "Target" };
        // The key has to be registered first, because the field's stored text is turned back into
        // this same Key instance by lookup.
        Key.InitializeKeys([key]);
        var field = new DynamicValue(new KeyField(key));
        Assert.Same(key, new DynamicValue { storedType = field.storedType, storedValue = field.storedValue }.Value);

        var sprite = Sprite.Circle;
        var reference = new DynamicValue(sprite);
        Assert.Same(sprite, reference.Value);
        // An engine object is held by reference, so there is no text for it. Copying the two
        // strings alone would not carry the sprite over.
        Assert.Equal(string.Empty, reference.storedValue);
        Assert.Null(new DynamicValue(null).Value);
        Assert.Equal(typeof(object), new DynamicValue(null).ValueSetType);
    }

    [Theory]
    [InlineData(1.5)]
    [InlineData(7L)]
    [InlineData('c')]
    public void Unsupported_values_are_refused(object value)
    {
        // The rows are a double, a long and a char. Close relatives of supported types are refused
        // in the constructor and not converted to float, int or string.
        var error = Assert.Throws<NotSupportedException>(() => new DynamicValue(value));
        Assert.Equal("Object of type " + value.GetType() + " is not supported by DynamicValue", error.Message);
        Assert.False(DynamicValue.IsTypeSupported(value.GetType()));
    }

    [Fact]
    public void A_stored_type_name_only_resolves_to_a_known_type()
    {
        using var test = new TestWorld(runStartup: false);
        // FileInfo is a real .NET type, but it is not among the supported ones, so the name must
        // resolve to null with an error and never lead to an object being created.
        var hostile = new DynamicValue { storedType = "System.IO.FileInfo", storedValue = "AQI=" };
        Assert.Null(hostile.ValueSetType);
        Assert.Null(hostile.Value);
        Assert.True(test.Logged(LogLevel.Error, "unknown type System.IO.FileInfo"));
    }

    [Fact]
    public void Edited_stored_text_reads_as_the_default_with_an_error()
    {
        using var test = new TestWorld(runStartup: false);
        var edited = new DynamicValue { storedType = typeof(int).FullName!, storedValue = "not base64!" };
        // Text that cannot be decoded does not throw: the type is still known, so its default of 0
        // is returned and the error is logged.
        Assert.Equal(0, edited.Value);
        Assert.True(test.Logged(LogLevel.Error, "could not be decoded"));
    }

    // Reference 10 against an observed value: GreaterThan asks whether the observed value is greater.
    [Theory]
    [InlineData(ComparisonMode.GreaterThan, 11, true)]
    [InlineData(ComparisonMode.GreaterThan, 10, false)]
    [InlineData(ComparisonMode.LessThan, 9, true)]
    [InlineData(ComparisonMode.LessThan, 10, false)]
    [InlineData(ComparisonMode.Equal, 10, true)]
    [InlineData(ComparisonMode.Equal, 11, false)]
    [InlineData(ComparisonMode.NotEqual, 11, true)]
    [InlineData(ComparisonMode.NotEqual, 10, false)]
    public void Integers_compare_as_integers(ComparisonMode mode, int observed, bool expected) =>
        Assert.Equal(expected, new DynamicValue(10).Compare(observed, mode));

    /// <summary>
    /// The reference is 1.5, so an observed 2.5 is greater and not less.
    /// </summary>
    [Theory]
    [InlineData(ComparisonMode.GreaterThan, 2.5f, true)]
    [InlineData(ComparisonMode.LessThan, 2.5f, false)]
    [InlineData(ComparisonMode.NotEqual, 1.5f, false)]
    [InlineData(ComparisonMode.Equal, 1.5f, true)]
    public void Floats_compare_as_floats(ComparisonMode mode, float observed, bool expected) =>
        Assert.Equal(expected, new DynamicValue(1.5f).Compare(observed, mode));

    /// <summary>
    /// Text has no order here: GreaterThan and LessThan give false even for "silver" against
    /// "gold", which sorts after it.
    /// </summary>
    [Theory]
    [InlineData(ComparisonMode.Equal, "gold", true)]
    [InlineData(ComparisonMode.Equal, "silver", false)]
    [InlineData(ComparisonMode.NotEqual, "silver", true)]
    [InlineData(ComparisonMode.NotEqual, "gold", false)]
    [InlineData(ComparisonMode.GreaterThan, "silver", false)]
    [InlineData(ComparisonMode.LessThan, "gold", false)]
    public void Other_values_compare_by_equality(ComparisonMode mode, string observed, bool expected) =>
        Assert.Equal(expected, new DynamicValue("gold").Compare(observed, mode));

    [Fact]
    public void Mismatched_numbers_and_unsupported_observations_fail_and_null_matches_only_null()
    {
        // Both sides must be of the same number type. An int reference does not widen to meet a
        // float, although both hold 10.
        var error = Assert.Throws<NotSupportedException>(() => new DynamicValue(10).Compare(10f, ComparisonMode.GreaterThan));
        Assert.Equal("Object of type System.Single is not a number type or is not supported with System.Int32", error.Message);
        // A double is refused even for Equal, where a plain equality check would just have said
        // false.
        Assert.Throws<NotSupportedException>(() => new DynamicValue(10).Compare(10.0, ComparisonMode.Equal));
        // Null is a legal observation, so this gives false instead of throwing.
        Assert.False(new DynamicValue(10).Compare(null, ComparisonMode.Equal));
        Assert.True(new DynamicValue(null).Compare(null, ComparisonMode.Equal));
    }

    /// <summary>
    /// Each entry's type joins its condition to the result so far, not to the one that follows.
    /// "And:false,Or:true" is therefore false or true, giving true; joined forwards it would be
    /// false. With no criteria the answer is false.
    /// </summary>
    [Theory]
    [InlineData("And:true,Or:false", true)]
    [InlineData("And:false,Or:true", true)]
    [InlineData("And:false,And:true", false)]
    [InlineData("And:true,And:true", true)]
    [InlineData("And:false,Or:false", false)]
    [InlineData("Or:false", false)] // a leading Or has nothing to join, so its own condition decides
    [InlineData("Or:true", true)]
    [InlineData("Or:false,And:true", false)]
    [InlineData("", false)]
    public void Criteria_join_conditions_left_to_right(string entries, bool expected)
    {
        var criteria = new List<Criteria>();
        var observed = new Dictionary<string, object?>();
        var index = 0;
        foreach (var entry in entries.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            // Each condition gets a key of its own, c0, c1 and so on, so equal entries do not
            // overwrite each other's observed value.
            var key = "c" + index++;
            observed[key] = bool.Parse(parts[1]);
            criteria.Add(new Criteria
            {
                conditionalType = Enum.Parse<ConditionalType>(parts[0]),
                condition = new Condition { key = key, mode = ComparisonMode.Equal, value = new DynamicValue(true) },
            });
        }

        Assert.Equal(expected, Criteria.Check([.. criteria], observed));
    }

    [Fact]
    public void A_missing_observed_value_is_compared_as_its_type_default()
    {
        // The map is empty, so the type held by the condition supplies the value: 0 for the int
        // and empty text for the string. Both equal their references, so the checks pass.
        Criteria[] zeroLevel = [new() { condition = new Condition { key = "level", value = new DynamicValue(0) } }];
        Criteria[] emptyName = [new() { condition = new Condition { key = "name", value = new DynamicValue("") } }];
        var none = new Dictionary<string, object?>();

        Assert.True(Criteria.Check(zeroLevel, none));
        Assert.True(Criteria.Check(emptyName, none));
    }
}
