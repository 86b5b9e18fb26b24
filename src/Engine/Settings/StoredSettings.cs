using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Settings;

/// <summary>
/// Integers, floats and strings stored by name in one JSON file in the user's data folder. Writes are
/// atomic (temporary file, flush, rename) and happen when asked, when the application pauses, loses
/// focus or quits, and every few seconds while there are unsaved changes. A file that cannot be read
/// is moved aside (never overwritten) and reported; the store then starts empty.
/// </summary>
public sealed class StoredSettings
{
    public const string DefaultFileName = "settings.json";
    private const int FormatVersion = 1;

    private static readonly FileStreamOptions WriteOptions = MakeWriteOptions();

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly string? path;

    /// <summary>A store that lives in memory only (tests).</summary>
    public StoredSettings()
    {
    }

    /// <summary>A store backed by <paramref name="filePath"/>, loaded at once.</summary>
    public StoredSettings(string filePath)
    {
        path = Path.GetFullPath(filePath);
        Load();
    }

    public string? FilePath => path;

    private static FileStreamOptions MakeWriteOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }

    /// <summary>True when there are changes not yet written to the file.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Where an unreadable file was moved to at start-up, if that happened.</summary>
    public string? CorruptFileKeptAt { get; private set; }

    public int Count => values.Count;

    /// <summary>Raised after a value is set, deleted or the store cleared, with the entry name (null when cleared).</summary>
    public event Action<string?>? Changed;

    public bool HasKey(string name) => values.ContainsKey(name);

    public int GetInt(string name, int defaultValue = 0) =>
        values.TryGetValue(name, out var value) && value.Kind == StoredValueKind.Int ? value.Int : defaultValue;

    public float GetFloat(string name, float defaultValue = 0f) =>
        values.TryGetValue(name, out var value) && value.Kind == StoredValueKind.Float ? value.Float : defaultValue;

    public string GetString(string name, string defaultValue = "") =>
        values.TryGetValue(name, out var value) && value.Kind == StoredValueKind.String ? value.String! : defaultValue;

    /// <summary>The kind of value stored under <paramref name="name"/>, if any.</summary>
    public StoredValueKind? GetKind(string name) => values.TryGetValue(name, out var value) ? value.Kind : null;

    public void SetInt(string name, int value) => Set(name, new StoredValue(value));

    public void SetFloat(string name, float value) => Set(name, new StoredValue(value));

    public void SetString(string name, string value) => Set(name, new StoredValue(value ?? string.Empty));

    public void DeleteKey(string name)
    {
        if (values.Remove(name))
        {
            IsDirty = true;
            Changed?.Invoke(name);
        }
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
        {
            return;
        }

        values.Clear();
        IsDirty = true;
        Changed?.Invoke(null);
    }

    /// <summary>Appends every entry name to <paramref name="names"/>.</summary>
    public void GetNames(List<string> names) => names.AddRange(values.Keys);

    /// <summary>Writes the file if there are unsaved changes. Returns false (and logs) when writing failed.</summary>
    public bool Save()
    {
        if (path is null || !IsDirty || CorruptFileKeptAt == path)
        {
            IsDirty = false;
            return true;
        }

        var root = new JsonObject { ["format"] = FormatVersion };
        var entries = new JsonObject();
        foreach (var (name, value) in values)
        {
            entries[name] = value.Kind switch
            {
                StoredValueKind.Int => new JsonObject { ["int"] = value.Int },
                StoredValueKind.Float => new JsonObject { ["float"] = value.Float },
                _ => new JsonObject { ["string"] = value.String },
            };
        }

        root["entries"] = entries;
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Owner-only: the store holds the device's sign-in secret and session.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, WriteOptions))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    root.WriteTo(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write stored settings to {path}: {exception.Message}");
            return false;
        }
    }

    private void Set(string name, StoredValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (values.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        values[name] = value;
        IsDirty = true;
        Changed?.Invoke(name);
    }

    private void Load()
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(path);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file is not a JSON object");
            if (root["entries"] is not JsonObject entries)
            {
                throw new FormatException("the file has no entries object");
            }

            foreach (var (name, node) in entries)
            {
                if (!TryRead(node, out var value))
                {
                    Log.Warning($"Stored setting '{name}' in {path} has an unreadable value and was ignored.");
                    continue;
                }

                values[name] = value;
            }
        }
        catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException or IOException)
        {
            KeepCorruptFileAside(exception.Message);
        }
    }

    private static bool TryRead(JsonNode? node, out StoredValue value)
    {
        value = default;
        if (node is not JsonObject entry || entry.Count != 1)
        {
            return false;
        }

        try
        {
            if (entry["int"] is JsonValue i && i.TryGetValue<int>(out var integer))
            {
                value = new StoredValue(integer);
                return true;
            }

            if (entry["float"] is JsonValue f && f.TryGetValue<double>(out var number))
            {
                value = new StoredValue((float)number);
                return true;
            }

            if (entry["string"] is JsonValue s && s.TryGetValue<string>(out var text))
            {
                value = new StoredValue(text);
                return true;
            }
        }
        catch (InvalidOperationException)
        {
        }

        return false;
    }

    private void KeepCorruptFileAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        try
        {
            File.Move(path!, aside, overwrite: true);
            CorruptFileKeptAt = aside;
            Log.Error($"Stored settings file {path} could not be read ({reason}); it was kept as {aside} and the game starts with default settings.");
        }
        catch (IOException exception)
        {
            Log.Error($"Stored settings file {path} could not be read ({reason}) nor moved aside ({exception.Message}); settings will not be saved over it.");
            CorruptFileKeptAt = path;
        }

        values.Clear();
    }
}
