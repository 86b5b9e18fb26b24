using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick.Localization;

/// <summary>
/// One language's table of texts by identifier, a data asset named after the language ("English",
/// "German", ...). The static side picks the table in use (the player's stored choice, else the device's
/// language when a table for it is offered, else English) and looks texts up in it; a text the table
/// lacks shows its identifier, so a missing translation is visible instead of blank.
/// </summary>
public class Localization : Key, ISerializationCallbacks
{
    /// <summary>Stored-settings entry of the player's choice.</summary>
    public const string PREFS_KEY = "SelectedLanguage";

    /// <summary>The language used when neither a stored choice nor the device's language has a table.</summary>
    public const string DEFAULT_LANGUAGE = "English";

    /// <summary>The language is offered and may be chosen automatically.</summary>
    public bool active = true;

    /// <summary>The language's name as shown in the picker (usually in the language itself).</summary>
    public string displayName = string.Empty;

    /// <summary>Separates an identifier from a plural category in a table: "ACH_DELIVER_DESC#one".</summary>
    public const char PLURAL_SEPARATOR = '#';

    /// <summary>The plural category of 1 (and, in French, of 0); every other number takes "other", the plain identifier's text.</summary>
    public const string PLURAL_ONE = "one";

    /// <summary>The culture that numbers, dates and plural forms follow ("fr-FR"); empty is the invariant culture.</summary>
    public string culture = string.Empty;

    /// <summary>Stored form of the table: the identifiers, parallel to <see cref="_values"/>.</summary>
    public List<string> _keys = [];

    /// <summary>Stored form of the table: the texts, parallel to <see cref="_keys"/>.</summary>
    public List<string> _values = [];

    /// <summary>The table at run time, ordered by identifier.</summary>
    protected SortedDictionary<string, string> localizedStrings = new(StringComparer.Ordinal);

    private static Localization? current;
    private CultureInfo? cultureInfo;
    private static bool initRegistered;
    private static readonly HashSet<string> reportedChoices = new(StringComparer.Ordinal);

    // Each missing identifier is reported once per table, so a screen redrawn often does not flood the log.
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Raised when the language changes, and once at start-up when every key is ready.</summary>
    public static event Action? OnLanguageChanged;

    /// <summary>
    /// The language in use: the table in use's name once one is chosen; before that the stored choice
    /// when an offered table has that name, else the device's language when an offered table has that
    /// name, else English.
    /// </summary>
    public static string CurrentLanguage
    {
        get
        {
            // A stored choice rewritten after the table was chosen (a cloud restore) takes effect at the
            // next start; until then the name stays that of the texts shown, so the picker can switch.
            if (current is not null)
            {
                return current.AssetName;
            }

            var world = GameWorld.Current;
            if (world is null)
            {
                return DEFAULT_LANGUAGE;
            }

            if (PersistentData.HasKey(PREFS_KEY))
            {
                var stored = PersistentData.GetString(PREFS_KEY, string.Empty);

                // A stored name without a table (a language no longer shipped, or an edited or restored
                // store) would leave every text showing its identifier; follow the device instead.
                if (FindTable(stored, activeOnly: true) is not null)
                {
                    return stored;
                }

                if (reportedChoices.Add(stored))
                {
                    Log.Warning("The stored language '" + stored + "' has no offered table; the device's language is used instead.");
                }
            }

            var device = world.Device.SystemLanguage;
            return FindTable(device, activeOnly: true) is not null ? device : DEFAULT_LANGUAGE;
        }
    }

    /// <summary>The table in use, chosen on first use; null when no offered table has the current language's name.</summary>
    public static Localization? Current
    {
        get
        {
            if (current is null && GameWorld.Current is not null)
            {
                current = FindTable(CurrentLanguage, activeOnly: true);
            }

            return current;
        }
    }

    /// <summary>The culture of the table in use (the invariant culture when none is in use): numbers and dates are formatted in it.</summary>
    public static CultureInfo Culture => Current?.CultureInfo ?? CultureInfo.InvariantCulture;

    /// <summary>This table's culture; the invariant culture when it names none or one the system does not know.</summary>
    public CultureInfo CultureInfo
    {
        get
        {
            if (cultureInfo is null)
            {
                try
                {
                    cultureInfo = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
                }
                catch (CultureNotFoundException)
                {
                    Log.Warning("The " + AssetName + " table names the unknown culture '" + culture + "'; numbers are formatted invariantly.");
                    cultureInfo = CultureInfo.InvariantCulture;
                }
            }

            return cultureInfo;
        }
    }

    /// <summary>The number of texts in this table.</summary>
    public int Count => localizedStrings.Count;

    /// <summary>The identifiers of this table, in ordinal order.</summary>
    public IEnumerable<string> Keys => localizedStrings.Keys;

    /// <summary>The texts of this table, in the order of their identifiers.</summary>
    public IEnumerable<string> Values => localizedStrings.Values;

    /// <summary>
    /// Switches to the table named <paramref name="language"/> (offered or not) and raises
    /// <see cref="OnLanguageChanged"/>. The language already in use, or a name no table has, changes nothing.
    /// </summary>
    public static void SetLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        if (language == CurrentLanguage)
        {
            return;
        }

        var table = FindTable(language, activeOnly: false);
        if (table is null)
        {
            Log.Warning("There is no table for the language '" + language + "'; the language stays " + CurrentLanguage + ".");
            return;
        }

        PersistentData.SetString(PREFS_KEY, language);
        current = table;
        OnLanguageChanged?.Invoke();
    }

    /// <summary>
    /// The text of <paramref name="id"/> in the language in use; the default, else the identifier itself,
    /// when the table lacks it or no table is in use.
    /// </summary>
    public static string Get(string id, string? defaultString = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        var table = Current;
        return table is null ? defaultString ?? id : table.GetLocalizedString(id, defaultString);
    }

    /// <summary>The text of <paramref name="id"/> (as <see cref="Get(string, string?)"/>) used as a composite format filled with <paramref name="args"/>.</summary>
    public static string Get(string id, string? defaultString, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(id);
        var table = Current;
        return table is null ? Format(null, id, defaultString ?? id, args) : table.GetLocalizedString(id, defaultString, args);
    }

    /// <summary>
    /// The form of <paramref name="id"/> for <paramref name="count"/> (its plural category in the language in
    /// use) filled with <paramref name="args"/>, or with the count alone when none are given.
    /// </summary>
    public static string GetPlural(string id, double count, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(id);
        var filled = args is null || args.Length == 0 ? [count] : args;
        var table = Current;
        return table is null ? Format(null, id, id, filled) : table.Format(table.PluralForm(id, count, null), id, filled);
    }

    /// <summary>Whether the table in use has <paramref name="id"/> (false when no table is in use).</summary>
    public static bool ContainsID(string? id) => id is not null && Current is { } table && table.ContainsKey(id);

    /// <summary>Runs once when the application starts: every text translates once the keys (and so the tables) are ready.</summary>
    public static void Init()
    {
        if (initRegistered)
        {
            return;
        }

        initRegistered = true;
        InvokeOnKeysReady(static () => OnLanguageChanged?.Invoke());
    }

    /// <summary>
    /// Every distinct character that the texts and display names of all shipped tables use, in code point
    /// order, so text drawing can load exactly those glyphs at start-up.
    /// </summary>
    public static string AllCharacters()
    {
        // The spaces that culture formatting puts into numbers (French thousands, for one).
        var codepoints = new SortedSet<int> { 0x00A0, 0x202F };
        foreach (var table in AllTables())
        {
            AddCodepoints(codepoints, table.displayName);
            foreach (var text in table.localizedStrings.Values)
            {
                AddCodepoints(codepoints, text);
            }
        }

        var builder = new StringBuilder(codepoints.Count);
        foreach (var codepoint in codepoints)
        {
            builder.Append(char.ConvertFromUtf32(codepoint));
        }

        return builder.ToString();
    }

    /// <summary>The text of <paramref name="id"/>; the default, else the identifier itself, when this table lacks it.</summary>
    public string GetLocalizedString(string id, string? defaultString = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (localizedStrings.TryGetValue(id, out var text))
        {
            return text;
        }

        if (reportedMissing.Add(id))
        {
            Log.Warning("The " + AssetName + " table has no text for '" + id + "'; " + (defaultString is null ? "the key" : "the default") + " is shown.");
        }

        return defaultString ?? id;
    }

    /// <summary>The text of <paramref name="id"/> used as a composite format (placeholders {0}, {1}, ...) filled with <paramref name="args"/>.</summary>
    /// <summary>A first argument that is a number picks the identifier's plural form, when the table has one for it.</summary>
    public string GetLocalizedString(string id, string? defaultString, params object?[] args)
    {
        var text = args is { Length: > 0 } && AsNumber(args[0]) is { } count
            ? PluralForm(id, count, defaultString)
            : GetLocalizedString(id, defaultString);
        return Format(text, id, args);
    }

    /// <summary>The plural category of <paramref name="count"/> in this table's language: "one" or "other".</summary>
    public string PluralCategory(double count)
    {
        var whole = Math.Abs(count);
        var integral = whole == Math.Floor(whole);

        // French (and the languages that count like it) treat 0 and 1, and the fractions between, as one.
        return CultureInfo.TwoLetterISOLanguageName == "fr"
            ? whole < 2 ? PLURAL_ONE : "other"
            : integral && whole == 1 ? PLURAL_ONE : "other";
    }

    private string PluralForm(string id, double count, string? defaultString)
    {
        var category = PluralCategory(count);
        if (category != "other" && localizedStrings.TryGetValue(id + PLURAL_SEPARATOR + category, out var form))
        {
            return form;
        }

        return GetLocalizedString(id, defaultString);
    }

    private string Format(string text, string id, object?[] args) => Format(this, id, text, args);

    private static double? AsNumber(object? value) => value switch
    {
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        uint u => u,
        float f => f,
        double d => d,
        decimal m => (double)m,
        _ => null,
    };

    public bool ContainsKey(string id) => localizedStrings.ContainsKey(id);

    /// <summary>Replaces the table's texts (run time and stored form) with <paramref name="texts"/>; a repeated identifier keeps its first text.</summary>
    public void SetTexts(IEnumerable<KeyValuePair<string, string>> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        _keys = [];
        _values = [];
        foreach (var (key, value) in texts)
        {
            _keys.Add(key);
            _values.Add(value);
        }

        OnAfterDeserialize();
    }

    /// <summary>
    /// A downloaded table of the same ID adds its texts to the registered one, replacing texts of the same
    /// identifier; texts it does not name stay as shipped.
    /// </summary>
    public override bool ApplyPatch()
    {
        if (!base.ApplyPatch())
        {
            return false;
        }

        if (GetKey(id) is Localization target && !ReferenceEquals(target, this))
        {
            var merged = new SortedDictionary<string, string>(target.localizedStrings, StringComparer.Ordinal);
            foreach (var (key, value) in localizedStrings)
            {
                merged[key] = value;
            }

            target.SetTexts(merged);
            target.reportedMissing.Clear();
        }

        return true;
    }

    /// <summary>Refills the stored lists from the run-time table, in identifier order.</summary>
    public void OnBeforeSerialize()
    {
        _keys.Clear();
        _values.Clear();
        foreach (var (key, value) in localizedStrings)
        {
            _keys.Add(key);
            _values.Add(value);
        }
    }

    /// <summary>Rebuilds the run-time table from the pairs of the stored lists, as many as the shorter list has.</summary>
    public void OnAfterDeserialize()
    {
        localizedStrings.Clear();
        reportedMissing.Clear();
        var count = Math.Min(_keys.Count, _values.Count);
        for (var i = 0; i < count; i++)
        {
            if (!localizedStrings.TryAdd(_keys[i], _values[i]))
            {
                Log.Error("The " + AssetName + " table has the identifier '" + _keys[i] + "' more than once; the first text is kept.");
            }
        }
    }

    /// <summary>Reads "active", "displayName" and the texts ("localizedStrings": an object of texts by identifier).</summary>
    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        active = reader.GetBool("active", active);
        displayName = reader.GetString("displayName", displayName);
        culture = reader.GetString(nameof(culture), culture);
        cultureInfo = null;
        var texts = reader.GetStringMap("localizedStrings");
        _keys = new List<string>(texts.Count);
        _values = new List<string>(texts.Count);
        foreach (var (key, value) in texts)
        {
            _keys.Add(key);
            _values.Add(value);
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static Localization() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        current = null;
        initRegistered = false;
        OnLanguageChanged = null;
        reportedChoices.Clear();
    }

    /// <summary>The registered tables, or the loaded ones while keys are not registered yet.</summary>
    private static IEnumerable<Localization> AllTables()
    {
        var registered = FindAll<Localization>();
        return registered.Length > 0 ? registered : AssetManager.LoadAll<Localization>();
    }

    private static Localization? FindTable(string language, bool activeOnly)
    {
        var tables = FindAll<Localization>();
        for (var i = 0; i < tables.Length; i++)
        {
            var table = tables[i];
            if ((!activeOnly || table.active) && string.Equals(table.AssetName, language, StringComparison.Ordinal))
            {
                return table;
            }
        }

        return null;
    }

    // A translation asking for more arguments than it was given (or malformed) shows unformatted; reported once.
    private static string Format(Localization? table, string id, string text, object?[] args)
    {
        if (args is null || args.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(table?.CultureInfo ?? CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            var reported = table?.reportedMissing ?? reportedChoices;
            if (reported.Add("format:" + id))
            {
                Log.Warning("The text of '" + id + "' does not fit its " + args.Length.ToString(CultureInfo.InvariantCulture) + " argument(s) and is shown unformatted: " + text);
            }

            return text;
        }
    }

    private static void AddCodepoints(SortedSet<int> codepoints, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoints.Add(char.ConvertToUtf32(text[i], text[++i]));
            }
            else if (!char.IsSurrogate(text[i]))
            {
                codepoints.Add(text[i]);
            }
        }
    }
}
