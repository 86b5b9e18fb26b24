using Engine.Core;
using Engine.Logging;
using Engine.Settings;

namespace Tallowick;

/// <summary>
/// The program's only way to the stored-settings store: integers, floats and strings by entry name. An
/// entry that holds another kind of value than the one asked for (a hand-edited file) reads as the
/// default, with one warning per entry. The engine writes the store to disk every few seconds and at
/// pause and quit; <see cref="SaveSoon"/> asks for a write now, off the frame thread (a level's end).
/// </summary>
public static class PersistentData
{
    private static readonly HashSet<string> warnedEntries = new(StringComparer.Ordinal);
    private static StoredSettings? warnedStore;

    private static StoredSettings Store =>
        GameWorld.Current?.Settings ?? throw new InvalidOperationException("No game world is running, so the stored settings cannot be reached.");

    public static bool HasKey(string name) => Store.HasKey(name);

    public static void DeleteKey(string name) => Store.DeleteKey(name);

    public static void DeleteAll() => Store.DeleteAll();

    public static void SetInt(string name, int value) => Store.SetInt(name, value);

    /// <summary>Starts writing the changed entries in the background; returns at once and allocates nothing.</summary>
    public static void SaveSoon() => Store.SaveInBackground();

    public static void SetFloat(string name, float value) => Store.SetFloat(name, value);

    public static void SetString(string name, string value) => Store.SetString(name, value);

    public static int GetInt(string name, int defaultValue)
    {
        var store = Store;
        return Holds(store, name, StoredValueKind.Int) ? store.GetInt(name, defaultValue) : defaultValue;
    }

    public static float GetFloat(string name, float defaultValue)
    {
        var store = Store;
        return Holds(store, name, StoredValueKind.Float) ? store.GetFloat(name, defaultValue) : defaultValue;
    }

    public static string GetString(string name, string defaultValue)
    {
        var store = Store;
        return Holds(store, name, StoredValueKind.String) ? store.GetString(name, defaultValue) : defaultValue;
    }

    /// <summary>The kind of value stored under <paramref name="name"/>, or null when there is none.</summary>
    public static StoredValueKind? GetKind(string name) => Store.GetKind(name);

    private static bool Holds(StoredSettings store, string name, StoredValueKind wanted)
    {
        var kind = store.GetKind(name);
        if (kind is null)
        {
            return false;
        }

        if (kind == wanted)
        {
            return true;
        }

        if (!ReferenceEquals(store, warnedStore))
        {
            warnedStore = store;
            warnedEntries.Clear();
        }

        if (warnedEntries.Add(name))
        {
            Log.Warning($"Stored setting '{name}' holds a value of kind {kind.Value}, not {wanted}; the default is used.");
        }

        return false;
    }
}
