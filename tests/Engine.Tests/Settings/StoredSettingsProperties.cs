/*
 * Runs the settings store against generated input: SettingsFiles makes entries and file bytes, and
 * the two properties feed them to the store. One property starts from a file on disk, the other
 * from a series of setter calls; both end by saving, opening a second store on the same path and
 * comparing the two with AssertSame. StoredEntry holds one value and knows how to set it, check it
 * and write it as JSON. The cases of a property use the same path, so each begins with Clear.
 */
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Settings;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Engine.Tests.Settings;

/// <summary>
/// The reader over random and mutated files, and the writer over random stores: a file loads or is
/// kept aside whole, nothing else; whatever was loaded or set is written and read back equal.
/// </summary>
public sealed class StoredSettingsProperties : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-settings-properties-").FullName;
    /// <summary>
    /// The console switch is shared by the process, so its value is read before the constructor
    /// turns it off and is put back in Dispose.
    /// </summary>
    private readonly bool consoleWasOn = Log.WriteToConsole;

    public StoredSettingsProperties()
    {
        // Hundreds of broken files would each print an error line.
        Log.WriteToConsole = false;
    }

    private string SettingsPath => Path.Combine(folder, StoredSettings.DefaultFileName);

    public void Dispose()
    {
        Log.WriteToConsole = consoleWasOn;
        Directory.Delete(folder, recursive: true);
    }

    [Property(Arbitrary = [typeof(SettingsFiles)], MaxTest = 300)]
    public void Any_file_loads_or_is_kept_aside_whole_and_what_loads_writes_back_equal(SettingsFile file)
    {
        // Files left by the previous case, the one kept aside included, would otherwise be taken
        // for results of this one.
        Clear();
        File.WriteAllBytes(SettingsPath, file.Bytes);

        var settings = new StoredSettings(SettingsPath);

        // Even a file that can't be read must not block saving, because the store moves it out of
        // the way first.
        Assert.Null(settings.SaveBlockedReason);
        // When the file was refused, nothing of it may be loaded, its bytes must survive unchanged
        // under the other name, and the settings path must be free for the next save.
        if (settings.CorruptFileKeptAt is { } aside)
        {
            Assert.Equal(0, settings.Count);
            Assert.Equal(file.Bytes, File.ReadAllBytes(aside));
            Assert.False(File.Exists(SettingsPath));
        }

        // Gives the store a change to write, whether it was loaded or came up empty. The file read
        // back is then one the writer made.
        settings.SetInt("Touched", 1);
        Assert.True(settings.Save());
        AssertSame(settings, new StoredSettings(SettingsPath));
    }

    [Property(Arbitrary = [typeof(SettingsFiles)], MaxTest = 200)]
    public void Every_store_that_is_written_reads_back_equal(StoredEntry[] entries)
    {
        Clear();
        var settings = new StoredSettings(SettingsPath);
        // Models the expected content. A later entry with the same name replaces the earlier one
        // whatever its kind, so two entries named "A" count as one.
        var accepted = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            try
            {
                entry.Apply(settings);
                // Reached only if the setter did not throw. A refused entry therefore leaves the
                // earlier value under that name as the expected one.
                accepted[entry.Name] = entry;
            }
            catch (ArgumentException)
            {
                // Refused on the way in (a non-finite float, a lone surrogate): the store must still save.
                Assert.True(entry.MustBeRefused, $"{entry} was refused");
            }
        }

        Assert.Equal(accepted.Count, settings.Count);
        foreach (var entry in accepted.Values)
        {
            entry.AssertHeldBy(settings);
        }

        Assert.True(settings.Save());
        AssertSame(settings, new StoredSettings(SettingsPath));
    }

    private void Clear()
    {
        foreach (var leftover in Directory.GetFiles(folder))
        {
            File.Delete(leftover);
        }
    }

    /// <summary>
    /// Equal counts together with a match for every expected name rule out both missing and extra
    /// entries. The kind is compared first, since it decides which getter can be used.
    /// </summary>
    private static void AssertSame(StoredSettings expected, StoredSettings actual)
    {
        var names = new List<string>();
        expected.GetNames(names);
        Assert.Equal(expected.Count, actual.Count);
        foreach (var name in names)
        {
            var kind = expected.GetKind(name);
            Assert.Equal(kind, actual.GetKind(name));
            switch (kind)
            {
                case StoredValueKind.Int:
                    Assert.Equal(expected.GetInt(name), actual.GetInt(name));
                    break;
                case StoredValueKind.Float:
                    Assert.Equal(expected.GetFloat(name), actual.GetFloat(name));
                    break;
                default:
                    Assert.Equal(expected.GetString(name), actual.GetString(name));
                    break;
            }
        }
    }
}

/// <summary>The bytes of a settings file as generated.</summary>
public sealed record SettingsFile(byte[] Bytes)
{
    /// <summary>
    /// Makes a failing case readable in the test output. Bytes that are not valid UTF-8 appear as
    /// replacement characters, so the text may differ from the real bytes.
    /// </summary>
    public override string ToString() => Encoding.UTF8.GetString(Bytes);
}

/// <summary>One setter call: an integer, a float or a string under a name.</summary>
public sealed record StoredEntry(string Name, int Kind, int Int, float Float, string Text)
{
    /// <summary>
    /// Set to throw, because the default encoding would silently replace a lone surrogate and
    /// IsWellFormed could not notice it.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What no store may hold: a float that is not finite, or text that is not valid UTF-16.</summary>
    public bool MustBeRefused => !IsWellFormed(Name) || (Kind == 1 && !float.IsFinite(Float)) || (Kind == 2 && !IsWellFormed(Text));

    public void Apply(StoredSettings settings)
    {
        switch (Kind)
        {
            case 0:
                settings.SetInt(Name, Int);
                break;
            case 1:
                settings.SetFloat(Name, Float);
                break;
            default:
                settings.SetString(Name, Text);
                break;
        }
    }

    /// <summary>
    /// Each fallback differs from the expected value, so a missing entry can't pass by accident:
    /// ~Int never equals Int (0 gives -1), NaN never equals a finite float, and the text gets one
    /// more character.
    /// </summary>
    public void AssertHeldBy(StoredSettings settings)
    {
        switch (Kind)
        {
            case 0:
                Assert.Equal(Int, settings.GetInt(Name, ~Int));
                break;
            case 1:
                Assert.Equal(Float, settings.GetFloat(Name, float.NaN));
                break;
            default:
                Assert.Equal(Text, settings.GetString(Name, Text + "?"));
                break;
        }
    }

    /// <summary>
    /// Writes one member such as "A": {"int": 1}, where the inner name tells the kind.
    /// </summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject(Name);
        switch (Kind)
        {
            case 0:
                writer.WriteNumber("int", Int);
                break;
            case 1 when float.IsFinite(Float):
                writer.WriteNumber("float", Float);
                break;
            case 1:
                // JSON has no NaN or infinity and the writer refuses them. 1e39 takes their place:
                // a valid JSON number, but above the largest float, about 3.4e38.
                writer.WriteNumber("float", 1e39);
                break;
            default:
                writer.WriteString("string", Text);
                break;
        }

        writer.WriteEndObject();
    }

    private static bool IsWellFormed(string text)
    {
        try
        {
            Strict.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }
}

/// <summary>Generators: entries with awkward names and values, and well-formed files broken in small ways.</summary>
public static class SettingsFiles
{
    /// <summary>
    /// Pieces that Mutate inserts at random places: structure marks, member names, and values at or
    /// past a limit, such as 2147483648, which is one more than an int can hold.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\"int\":", "\"float\":", "\"string\":", "\"entries\":{}", "\"format\":1",
        "1e39", "-1e39", "NaN", "null", "true", "2147483648", "0.5", "\"\\ud800\"", ",\"A\":{\"int\":1}", "\u00e9", "\0",
    ];

    public static Arbitrary<StoredEntry> Entries()
    {
        var strings = ArbMap.Default.GeneratorFor<string>().Select(s => s ?? string.Empty);
        // The short list of fixed names makes repeats likely, so that overwriting and duplicate
        // members get tested. Random names add unusual characters but are never empty.
        var names = Gen.OneOf(
            Gen.Elements("Score2004", "Volume", "SelectedLanguage", "Unlocked3001", "A"),
            strings.Where(s => s.Length > 0));
        // Mixes the special values in on purpose: both zeros, the smallest and largest floats, and
        // two that are not finite and must be refused.
        var floats = Gen.OneOf(
            ArbMap.Default.GeneratorFor<float>(),
            Gen.Elements(0f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 0.1f, float.NaN, float.PositiveInfinity));
        // Number and text are generated for every entry, but Kind, from 0 to 2, selects the one
        // that is used.
        var entry =
            from name in names
            from kind in Gen.Choose(0, 2)
            from integer in ArbMap.Default.GeneratorFor<int>()
            from number in floats
            from text in strings
            select new StoredEntry(name, kind, integer, number, text);
        return entry.ToArbitrary();
    }

    public static Arbitrary<StoredEntry[]> EntryLists() => Entries().Generator.ArrayOf().ToArbitrary();

    public static Arbitrary<SettingsFile> Files()
    {
        var wellFormed = EntryLists().Generator.Select(Document);
        // The seed is itself a generated value, so a mutation depends only on its inputs and a
        // failing case can be replayed.
        var mutated =
            from document in wellFormed
            from mutations in Gen.Choose(1, 4)
            from seed in ArbMap.Default.GeneratorFor<int>()
            select Mutate(document, mutations, seed);
        var noise = ArbMap.Default.GeneratorFor<byte[]>().Select(b => b ?? []);
        // The weights add up to 9: six parts broken documents, two parts intact ones and one part
        // plain random bytes, which rarely resemble JSON.
        return Gen.Frequency((2, wellFormed), (6, mutated), (1, noise))
            .Select(bytes => new SettingsFile(bytes))
            .ToArbitrary();
    }

    private static byte[] Document(StoredEntry[] entries)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining bytes; ToArray
        // before that could return a cut document.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", 1);
            writer.WriteStartObject("entries");
            // Repeated names are written as they come, so even an unmutated document can hold
            // duplicate members.
            foreach (var entry in entries)
            {
                if (entry.Name.Length > 0)
                {
                    entry.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Applies the changes one after another, each to the result of the one before, on a copy of
    /// the document.
    /// </summary>
    private static byte[] Mutate(byte[] document, int mutations, int seed)
    {
        var random = new Random(seed);
        var bytes = new List<byte>(document);
        for (var i = 0; i < mutations; i++)
        {
            // The upper bound is exclusive, so the position runs from 0 to Count, and Count itself
            // means the end of the data.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(4))
            {
                // Flips a single bit. The position is clamped because it may be one past the last
                // byte. With no bytes left this case falls through to the default, which then
                // repeats an empty slice.
                case 0 when bytes.Count > 0:
                    bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    // Cuts off the rest, like a write that was interrupted; at the very end it
                    // removes nothing.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(Fragments[random.Next(Fragments.Length)]));
                    break;
                default:
                    // Repeat a slice, the way a duplicated member or a doubled write looks.
                    var length = random.Next(Math.Min(40, bytes.Count - at) + 1);
                    // The slice is 0 to 40 bytes long and never reaches past the end. GetRange
                    // makes a copy, so inserting it into the list it came from is well defined.
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }

        return [.. bytes];
    }
}
