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

    /// <summary>Stored form of the table: the identifiers, parallel to <see cref="_values"/>.</summary>
    public List<string> _keys = [];

    /// <summary>Stored form of the table: the texts, parallel to <see cref="_keys"/>.</summary>
    public List<string> _values = [];

    /// <summary>The table at run time, ordered by identifier.</summary>
    protected SortedDictionary<string, string> localizedStrings = new(StringComparer.Ordinal);

    private static Localization? current;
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
        return table is null ? Format(defaultString ?? id, args) : table.GetLocalizedString(id, defaultString, args);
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
        var codepoints = new SortedSet<int>();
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
    public string GetLocalizedString(string id, string? defaultString, params object?[] args) =>
        Format(GetLocalizedString(id, defaultString), args);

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
        var texts = reader.GetStringMap("localizedStrings");
        _keys = new List<string>(texts.Count);
        _values = new List<string>(texts.Count);
        foreach (var (key, value) in texts)
        {
            _keys.Add(key);
            _values.Add(value);
        }
    }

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

    private static string Format(string text, object?[] args) =>
        args is null || args.Length == 0 ? text : string.Format(CultureInfo.CurrentCulture, text, args);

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
