using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Settings;

/// <summary>
/// Integers, floats and strings stored by name in one JSON file in the user's data folder. Writes are
/// atomic (temporary file, flush, rename) and happen when asked, when the application pauses, loses
/// focus or quits, and every few seconds while there are unsaved changes. A file that cannot be parsed
/// is moved aside under a name of its own (never overwritten) and reported; the store then starts empty.
/// A file that cannot be opened, or that is read-only, is reported and left as it is: the store starts
/// empty and does not write over it. Nothing here throws into the caller's frame: failures are logged.
/// <para>
/// The frame only marks changes. <see cref="SaveInBackground"/> turns the values into the file's bytes in a
/// buffer kept for the store's life (no allocation) and hands them to a worker, which writes the temporary
/// file, flushes it to disk and renames it over the old one; one write is in flight at a time. A kill at
/// any moment leaves the old file or the new one, whole. <see cref="Save"/> waits for the worker and writes
/// on the caller's thread (pause and quit).
/// </para>
/// </summary>
public sealed class StoredSettings : IThreadPoolWorkItem
{
    public const string DefaultFileName = "settings.json";

    /// <summary>Appended to the file's path for the temporary file a save writes before renaming it.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly FileStreamOptions WriteOptions = MakeWriteOptions();

    private const int FormatVersion = 1;

    // A settings file is a few kilobytes; anything this large is not one, and is not read into memory.
    private const long MaximumFileBytes = 16 * 1024 * 1024;

    private const int MaximumAsideAttempts = 1000;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly string? temporaryPath;
    private readonly ArrayBufferWriter<byte> document = new();
    private readonly ManualResetEventSlim idle = new(initialState: true);
    private Utf8JsonWriter? documentWriter;
    private string? lastSaveFailure;

    // Every change counts up; a write records the count it holds once it is on disk. Read across threads.
    private long changeCount;
    private long writtenCount;
    private long writingCount;

    /// <summary>A store that lives in memory only (tests).</summary>
    public StoredSettings()
    {
    }

    /// <summary>A store backed by <paramref name="filePath"/>, loaded at once.</summary>
    public StoredSettings(string filePath)
    {
        path = Path.GetFullPath(filePath);
        temporaryPath = path + TemporarySuffix;
        Load();
    }

    public string? FilePath => path;

    /// <summary>True when there are changes not yet written to the file (a write in flight has not finished).</summary>
    public bool IsDirty
    {
        get => Volatile.Read(ref changeCount) != Volatile.Read(ref writtenCount);
        private set
        {
            if (value)
            {
                Interlocked.Increment(ref changeCount);
            }
            else
            {
                Volatile.Write(ref writtenCount, Volatile.Read(ref changeCount));
            }
        }
    }

    /// <summary>A background write is running.</summary>
    public bool IsWriting => !idle.IsSet;

    /// <summary>Where an unreadable file was moved to at start-up, if that happened.</summary>
    public string? CorruptFileKeptAt { get; private set; }

    /// <summary>Why the file is not written (it could not be read, moved aside, or is read-only); null while saving works.</summary>
    public string? SaveBlockedReason { get; private set; }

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

    /// <summary>Stores a float; NaN and infinities cannot be written as JSON, so they are refused here.</summary>
    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Stored setting '{name}' cannot hold {value.ToString(CultureInfo.InvariantCulture)}: only finite floats are stored.");
        }

        Set(name, new StoredValue(value));
    }

    /// <summary>Stores a string; one with a lone surrogate cannot be written as UTF-8, so it is refused here.</summary>
    public void SetString(string name, string value)
    {
        value ??= string.Empty;
        if (!IsWellFormed(value))
        {
            throw new ArgumentException($"Stored setting '{name}' cannot hold a string with a lone surrogate.", nameof(value));
        }

        Set(name, new StoredValue(value));
    }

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

    /// <summary>
    /// Writes the file now, on this thread, if there are unsaved changes, after any background write has
    /// finished. Returns false when it was not written: the reason is logged once (and again only when it
    /// changes), and the changes stay pending for the next try.
    /// </summary>
    public bool Save()
    {
        WaitForWrite();
        if (path is null)
        {
            IsDirty = false;
            return true;
        }

        if (!IsDirty)
        {
            return true;
        }

        if (SaveBlockedReason is not null)
        {
            return false;
        }

        SerializeDocument();
        return WriteDocument();
    }

    /// <summary>
    /// Starts writing the unsaved changes on a worker and returns at once; does nothing while a write is
    /// already running (the changes wait for the next call) or when saving is blocked. Allocates nothing
    /// on the caller's thread, so the frame may call it.
    /// </summary>
    public void SaveInBackground()
    {
        if (path is null)
        {
            IsDirty = false;
            return;
        }

        if (!IsDirty || SaveBlockedReason is not null || !idle.IsSet)
        {
            return;
        }

        SerializeDocument();
        idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Blocks until a background write, if one runs, has finished.</summary>
    public void WaitForWrite() => idle.Wait();

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            WriteDocument();
        }
        finally
        {
            idle.Set();
        }
    }

    /// <summary>Turns the values into the file's bytes, in the store's own buffer; runs on the thread that changes values.</summary>
    private void SerializeDocument()
    {
        writingCount = Volatile.Read(ref changeCount);
        document.ResetWrittenCount();
        if (documentWriter is null)
        {
            documentWriter = new Utf8JsonWriter(document, new JsonWriterOptions { Indented = true });
        }
        else
        {
            documentWriter.Reset(document);
        }

        var writer = documentWriter;
        writer.WriteStartObject();
        writer.WriteNumber("format", FormatVersion);
        writer.WriteStartObject("entries");
        foreach (var (name, value) in values)
        {
            writer.WriteStartObject(name);
            switch (value.Kind)
            {
                case StoredValueKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case StoredValueKind.Float:
                    writer.WriteNumber("float", value.Float);
                    break;
                default:
                    writer.WriteString("string", value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Writes the serialised bytes to the temporary file, flushes them to disk and renames it over the file.</summary>
    private bool WriteDocument()
    {
        var file = path!;
        var temporary = temporaryPath!;
        try
        {
            if (File.Exists(file) && IsReadOnly(file))
            {
                SaveBlockedReason = "it is read-only";
                Log.Error($"Stored settings file {file} is read-only; changed settings are not saved while it stays so.");
                return false;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Owner-only from the first byte: the store holds the device's sign-in secret and session.
            TryDelete(temporary);
            using (var stream = new FileStream(temporary, WriteOptions))
            {
                stream.Write(document.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }

            KeepMode(file, temporary);
            File.Move(temporary, file, overwrite: true);
            Volatile.Write(ref writtenCount, writingCount);
            if (lastSaveFailure is not null)
            {
                lastSaveFailure = null;
                Log.Info($"Stored settings are written to {file} again.");
            }

            return true;
        }
        catch (Exception exception)
        {
            TryDelete(temporary);
            if (exception.Message != lastSaveFailure)
            {
                lastSaveFailure = exception.Message;
                Log.Error($"Could not write stored settings to {file}: {exception.Message}");
            }

            return false;
        }
    }

    private void Set(string name, StoredValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsWellFormed(name))
        {
            throw new ArgumentException("A stored setting's name cannot hold a lone surrogate.", nameof(name));
        }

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
        if (path is null)
        {
            return;
        }

        // A save killed before its rename leaves its temporary file; the file itself is still whole.
        TryDelete(path + TemporarySuffix);
        if (Directory.Exists(path))
        {
            Block("it is a folder, not a file");
            return;
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return;
        }

        // An empty file holds nothing to read, and a pipe or device (which also reports no length)
        // would block the read for ever: both are moved aside unopened.
        if (info.Length == 0)
        {
            KeepCorruptFileAside("it is empty or not a regular file");
            return;
        }

        if (info.Length > MaximumFileBytes)
        {
            KeepCorruptFileAside($"it is {info.Length} bytes long, far more than settings take");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadFile(path);
        }
        catch (Exception exception)
        {
            Block(exception.Message);
            return;
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            Parse(bytes, loaded);
        }
        catch (Exception exception)
        {
            KeepCorruptFileAside(exception.Message);
            return;
        }

        foreach (var (name, value) in loaded)
        {
            values[name] = value;
        }
    }

    private static byte[] ReadFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!stream.CanSeek)
        {
            throw new IOException("it is not a regular file");
        }

        var length = stream.Length;
        if (length > MaximumFileBytes)
        {
            throw new IOException($"it grew to {length} bytes while being read");
        }

        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private void Parse(byte[] bytes, Dictionary<string, StoredValue> loaded)
    {
        // Duplicate members anywhere are refused: which of two values was meant cannot be known.
        using var document = JsonDocument.Parse(bytes, ReadOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file is not a JSON object");
        }

        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file has no entries object");
        }

        foreach (var entry in entries.EnumerateObject())
        {
            var name = entry.Name;
            if (name.Length == 0 || !IsWellFormed(name) || !TryRead(entry.Value, out var value))
            {
                Log.Warning($"Stored setting '{name}' in {path} has an unreadable value and was ignored.");
                continue;
            }

            loaded[name] = value;
        }
    }

    private static bool TryRead(JsonElement element, out StoredValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using var members = element.EnumerateObject();
        if (!members.MoveNext())
        {
            return false;
        }

        var member = members.Current;
        if (members.MoveNext())
        {
            return false;
        }

        var content = member.Value;
        switch (member.Name)
        {
            case "int" when content.ValueKind == JsonValueKind.Number && content.TryGetInt32(out var integer):
                value = new StoredValue(integer);
                return true;
            case "float" when content.ValueKind == JsonValueKind.Number && content.TryGetSingle(out var number) && float.IsFinite(number):
                value = new StoredValue(number);
                return true;
            case "string" when content.ValueKind == JsonValueKind.String:
                var text = content.GetString()!;
                if (!IsWellFormed(text))
                {
                    return false;
                }

                value = new StoredValue(text);
                return true;
            default:
                return false;
        }
    }

    private void KeepCorruptFileAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var stem = $"{path}.corrupt-{stamp}";
        try
        {
            // Two bad files within one second must not share a name: the second gets a number.
            for (var attempt = 1; attempt <= MaximumAsideAttempts; attempt++)
            {
                var aside = attempt == 1 ? stem : $"{stem}-{attempt}";
                if (File.Exists(aside) || Directory.Exists(aside))
                {
                    continue;
                }

                File.Move(path!, aside, overwrite: false);
                CorruptFileKeptAt = aside;
                Log.Error($"Stored settings file {path} could not be read ({reason}); it was kept as {aside} and the game starts with default settings.");
                return;
            }

            throw new IOException($"every name from {stem} on is taken");
        }
        catch (Exception exception)
        {
            SaveBlockedReason = $"it could not be read ({reason}) nor moved aside ({exception.Message})";
            Log.Error($"Stored settings file {path} could not be read ({reason}) nor moved aside ({exception.Message}); the game starts with default settings and will not save over it.");
        }
    }

    private void Block(string reason)
    {
        SaveBlockedReason = $"it cannot be read ({reason})";
        Log.Error($"Stored settings file {path} cannot be read ({reason}); the game starts with default settings and leaves the file as it is, so changed settings are not saved.");
    }

    private static bool IsReadOnly(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly);
        }

        const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        return (File.GetUnixFileMode(file) & anyWrite) == 0;
    }

    /// <summary>
    /// Gives the new file the old one's permissions for its owner, so a file the user made private stays
    /// private; others never get any, since the store holds secrets.
    /// </summary>
    private static void KeepMode(string existing, string replacement)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(existing))
        {
            const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            File.SetUnixFileMode(replacement, File.GetUnixFileMode(existing) & owner);
        }
    }

    private static FileStreamOptions MakeWriteOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the leftover file {file}: {exception.Message}");
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
