/*
 * Drives StoredSettings through real files in a temporary folder that lives as long as the test
 * object. FsCheck draws its inputs from the generators in Files: one property writes random or
 * damaged text and opens it, the other fills a store from Entry values, saves, and opens the same
 * path again. Files that repeat a member name are sorted out by RepeatsAName and tested with fixed
 * texts instead, as are values the setters refuse. Entry is the shared model: it can write itself
 * through a setter, check itself in a store, or print itself as JSON for a generated file.
 */
using System.Globalization;
using System.Text;
using Engine.Settings;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Engine.Tests.Settings;

/// <summary>
/// The stored-settings reader against random and damaged files: whatever the file holds, opening the store
/// either reads it or keeps the file aside and starts empty, never failing otherwise; and every set of
/// values the store writes reads back the same after a restart.
/// </summary>
public sealed class StoredSettingsPropertyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-settings-props-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Property(Arbitrary = [typeof(Files)], MaxTest = 300)]
    public void Any_file_is_read_or_kept_aside_untouched(SettingsFile file)
    {
        // JsonDocument accepts an object with the same member twice, so the parser alone would not
        // reveal these files. Returning here counts the case as passed.
        if (RepeatsAName(file.Text))
        {
            return; // held with the repeated-name cases below
        }

        // The cases share one folder, so a fresh name stops a file left or kept aside by one case
        // from meeting the next.
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, file.Text);

        var settings = new StoredSettings(path);

        // Two outcomes are allowed. With a kept file the store must be empty; without one, the
        // names it lists must each have a kind.
        if (settings.CorruptFileKeptAt is { } aside)
        {
            Assert.Equal(0, settings.Count);
            // When the kept path is the original path there is no second file to compare, and the
            // delete at the end of the method removes it.
            if (aside != path)
            {
                Assert.Equal(file.Text, File.ReadAllText(aside));
                File.Delete(aside);
            }
        }
        else
        {
            var names = new List<string>();
            settings.GetNames(names);
            Assert.All(names, name => Assert.NotNull(settings.GetKind(name)));
        }

        // File.Delete does nothing when the file is missing, so this also works after the store
        // has moved the file aside.
        File.Delete(path);
    }

    [Property(Arbitrary = [typeof(Files)], MaxTest = 200)]
    public void Every_set_of_values_written_reads_back_the_same(Entry[] entries)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        var written = new StoredSettings(path);
        // Keyed by ordinal name, so a later entry replaces an earlier one just as a second set
        // does in the store. An int 1 and then a string "x", both under "A", leave one expected
        // entry, the string, and a count of 1.
        var expected = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            entry.WriteTo(written);
            expected[entry.Name] = entry;
        }

        Assert.True(written.Save());
        var read = new StoredSettings(path);

        // Checked before the values: a file the reader turned away would give an empty store, and
        // this names that cause first.
        Assert.Null(read.CorruptFileKeptAt);
        Assert.Equal(expected.Count, read.Count);
        foreach (var entry in expected.Values)
        {
            entry.AssertIn(read);
        }

        File.Delete(path);
    }

    /// <summary>
    /// The first text repeats an entry name, the second the root member "entries". Either one
    /// condemns the whole file, so not even a first "Coins" is loaded.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"entries\": { \"Coins\": { \"int\": 1 }, \"Coins\": { \"int\": 2 } } }")]
    [InlineData("{ \"format\": 1, \"entries\": { \"Coins\": { \"int\": 1 } }, \"entries\": { } }")]
    public void A_file_that_repeats_a_name_is_kept_aside(string text)
    {
        var path = Path.Combine(folder, "repeated.json");
        File.WriteAllText(path, text);

        var settings = new StoredSettings(path);

        Assert.NotNull(settings.CorruptFileKeptAt);
        Assert.Equal(0, settings.Count);
    }

    [Theory]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(1f, true)]
    public void Values_json_has_no_form_for_are_refused_where_they_are_set_and_the_save_still_writes(float number, bool cutText)
    {
        // The text is made here: the runner's data encoding would mend a lone surrogate passed as test data.
        var text = cutText ? "1" + '\uDC00' + "n" : "kept";
        var path = Path.Combine(folder, "odd.json");
        var written = new StoredSettings(path);
        written.SetInt("Coins", 3);

        // The two calls run in order and the first throw ends the block. With NaN or infinity
        // SetFloat throws and SetString is not reached; with 1f the float is accepted and the cut
        // text makes SetString throw.
        var refused = Record.Exception(() =>
        {
            written.SetFloat("Volume", number);
            written.SetString("Nickname", text);
        });

        // IsAssignableFrom also accepts subclasses, which is needed because a refused float raises
        // ArgumentOutOfRangeException.
        Assert.IsAssignableFrom<ArgumentException>(refused);
        written.Save();
        var read = new StoredSettings(path);
        Assert.Null(read.CorruptFileKeptAt);
        // Coins was set before the refusal, so reading 3 back shows that the refused value neither
        // blocked the save nor spoiled the file.
        Assert.Equal(3, read.GetInt("Coins"));
        Assert.False(read.HasKey("Nickname"));
    }

    /// <summary>One stored value: an int, a float or a string under a name.</summary>
    public sealed record Entry(string Name, StoredValueKind Kind, int Int, float Float, string Text)
    {
        /// <summary>
        /// Kind picks the one setter to call; the two other values in the record are drawn but
        /// ignored.
        /// </summary>
        public void WriteTo(StoredSettings settings)
        {
            switch (Kind)
            {
                case StoredValueKind.Int:
                    settings.SetInt(Name, Int);
                    break;
                case StoredValueKind.Float:
                    settings.SetFloat(Name, Float);
                    break;
                default:
                    settings.SetString(Name, Text);
                    break;
            }
        }

        /// <summary>
        /// The kind is compared first because a getter asked for the wrong type returns its default
        /// instead of failing, which could match the expected value by chance.
        /// </summary>
        public void AssertIn(StoredSettings settings)
        {
            Assert.Equal(Kind, settings.GetKind(Name));
            switch (Kind)
            {
                case StoredValueKind.Int:
                    Assert.Equal(Int, settings.GetInt(Name));
                    break;
                case StoredValueKind.Float:
                    // Equal as numbers: the store takes 0 written over -0 as no change.
                    Assert.True(Float == settings.GetFloat(Name), Float.ToString("R", CultureInfo.InvariantCulture) + " read back as " + settings.GetFloat(Name).ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    Assert.Equal(Text, settings.GetString(Name));
                    break;
            }
        }

        /// <summary>
        /// The switch binds tighter than +, so it applies to Kind alone and its result is appended
        /// to the name. An int 5 under "A" gives "A": { "int": 5 }. Invariant culture keeps the
        /// decimal point a dot on any machine.
        /// </summary>
        public string ToJson() => Quote(Name) + ": " + Kind switch
        {
            StoredValueKind.Int => "{ \"int\": " + Int.ToString(CultureInfo.InvariantCulture) + " }",
            StoredValueKind.Float => "{ \"float\": " + Float.ToString("R", CultureInfo.InvariantCulture) + " }",
            _ => "{ \"string\": " + Quote(Text) + " }",
        };
    }

    /// <summary>The text of a settings file.</summary>
    public sealed record SettingsFile(string Text)
    {
        public override string ToString() => Text;
    }

    /// <summary>
    /// FsCheck finds these generators by the Arbitrary type each public static method returns. The
    /// Entry[] argument of the round-trip property is built from the Entry generator.
    /// </summary>
    public static class Files
    {
        public static Arbitrary<Entry> Entries() => Arb.From(Entry());

        /// <summary>
        /// The three sources are equally likely: arbitrary strings, which are rarely JSON;
        /// well-formed documents, some with an odd format value; and such documents after one or
        /// more edits. The string generator can yield null, which becomes an empty file.
        /// </summary>
        public static Arbitrary<SettingsFile> SettingsFiles() => Arb.From(Gen.OneOf(
            ArbMap.Default.GeneratorFor<string>().Select(text => new SettingsFile(text ?? string.Empty)),
            Document(),
            from document in Document()
            from edits in Edit().NonEmptyListOf()
            select new SettingsFile(Damage(document.Text, edits))));

        // Names are unique within one file: a file written by the store never repeats one.
        private static Gen<SettingsFile> Document() =>
            from entries in Entry().ArrayOf()
            from format in Gen.Elements("1", "2", "\"1\"", "null")
            select new SettingsFile("{ \"format\": " + format + ", \"entries\": { " + string.Join(", ", Unique(entries).Select(e => e.ToJson())) + " } }");

        /// <summary>
        /// Floats come from reinterpreting the bits of a random int: 1 becomes float.Epsilon, while
        /// -1 has all bits set, is NaN, and is drawn again. Zero, negative zero and the extremes
        /// are mixed in by hand so that they turn up often. An int, a float and a text are drawn
        /// whatever the kind.
        /// </summary>
        private static Gen<Entry> Entry()
        {
            // Finite floats: a stored float comes from game values, and JSON has no form for the others.
            var finite = ArbMap.Default.GeneratorFor<int>().Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite);
            // Names are the program's own ("Score" + ID, ...), never cut text, so they are well-formed.
            return from name in Text().Where(name => name.Length > 0 && IsWellFormed(name))
                   from kind in Gen.Elements(StoredValueKind.Int, StoredValueKind.Float, StoredValueKind.String)
                   from integer in ArbMap.Default.GeneratorFor<int>()
                   from number in Gen.OneOf(finite, Gen.Elements(0f, -0f, float.MaxValue, float.Epsilon))
                   from text in Text().Where(IsWellFormed) // lone surrogates: see the held cases above
                   select new Entry(name, kind, integer, number, text);
        }

        // Text of any script, with the characters JSON must escape and halves of surrogate pairs.
        private static Gen<string> Text() =>
            Gen.Frequency(
                (3, Gen.Choose(0x20, 0x7E)),
                (1, Gen.Elements('"', '\\', '\n', '\t', '\0', '\u2028').Select(c => (int)c)),
                (1, Gen.Choose(0xD800, 0xDFFF)),
                (2, Gen.Choose(0xA0, 0xFFFF)))
            .Select(c => (char)c).ArrayOf().Select(chars => new string(chars));

        /// <summary>
        /// At is drawn without knowing the document's length; Damage folds it into range. The
        /// characters are mostly JSON syntax, so that an edit tends to hit structure.
        /// </summary>
        private static Gen<(int Kind, int At, char Value)> Edit() =>
            from kind in Gen.Choose(0, 3)
            from at in Gen.Choose(0, 400)
            from value in Gen.Elements('{', '}', '[', ']', '"', ':', ',', '1', '.', 'e', '-', 'n', ' ', '\\')
            select (kind, at, value);

        /// <summary>
        /// Edits apply in order, each to the result of the one before, so positions refer to the
        /// text as already damaged.
        /// </summary>
        private static string Damage(string text, IEnumerable<(int Kind, int At, char Value)> edits)
        {
            var builder = new StringBuilder(text);
            foreach (var (kind, at, value) in edits)
            {
                // The + 1 lets an edit land just past the end and avoids dividing by zero once the
                // text is empty. With 10 characters, 25 becomes 3 and 21 becomes 10, the end.
                var index = at % (builder.Length + 1);
                switch (kind)
                {
                    // There is no character to replace or remove at the very end, so kinds 0 and 2
                    // fall through to the insert there.
                    case 0 when index < builder.Length:
                        builder[index] = value;
                        break;
                    case 1:
                        builder.Length = index;
                        break;
                    case 2 when index < builder.Length:
                        builder.Remove(index, 1);
                        break;
                    default:
                        builder.Insert(index, value);
                        break;
                }
            }

            return builder.ToString();
        }

        /// <summary>
        /// True when each surrogate belongs to a high-low pair. The pair D83C DF84 passes; either
        /// half alone, or the two reversed, fails. Empty text passes.
        /// </summary>
        private static bool IsWellFormed(string text)
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    // Steps over the low half, which would otherwise be taken for a lone surrogate
                    // on the next turn.
                    i++;
                }
                else if (char.IsSurrogate(text[i]))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Keeps the first entry of each name, in order. The comparison is ordinal, so "a" and "A"
        /// both stay.
        /// </summary>
        private static IEnumerable<Entry> Unique(Entry[] entries)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in entries)
            {
                if (seen.Add(entry.Name))
                {
                    yield return entry;
                }
            }
        }
    }

    /// <summary>Whether the text is JSON in which some object has the same member twice.</summary>
    private static bool RepeatsAName(string text)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            return Repeats(document.RootElement);
        }
        catch (System.Text.Json.JsonException)
        {
            // Text that does not parse is no repeat case, so the property still runs on it.
            return false;
        }

        // Searches depth first and stops at the first repeat. The parser's own depth limit bounds
        // the recursion.
        static bool Repeats(System.Text.Json.JsonElement element)
        {
            if (element.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (var item in element.EnumerateArray())
                {
                    if (Repeats(item))
                    {
                        return true;
                    }
                }
            }

            // Arrays without a repeat inside also end here, along with plain values.
            if (element.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                return false;
            }

            // A new set for each object: the same name in two different objects is no repeat, as
            // with "int" under two entries.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in element.EnumerateObject())
            {
                if (!names.Add(member.Name) || Repeats(member.Value))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// The default encoder escapes everything outside ASCII, so an edit to a generated document
    /// cannot split a raw surrogate pair.
    /// </summary>
    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
