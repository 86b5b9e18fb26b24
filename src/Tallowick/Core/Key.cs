using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick;

/// <summary>
/// A named, persistent data asset with a unique integer ID: the base of scores, events, entities,
/// achievements and the other shared game data. Keys are registered by ID at start-up, initialised
/// once, and keep their stored-settings entries under a fixed word followed by the decimal ID.
/// </summary>
public class Key : DataAsset, IPatchable, IContentAsset
{
    /// <summary>The key's identity; assigned once when the asset is authored and never changed.</summary>
    public int id;

    /// <summary>If we should debug this object.</summary>
    public bool debug = true;

    private static readonly Dictionary<int, Key> allKeys = [];
    private static readonly List<Key> registrationOrder = [];
    private static List<Action> onKeysReady = [];
    private static bool ready;
    private static bool runRegistered;

    private string cachedName = string.Empty;
    private string? cachedFrom;

    /// <summary>True once every key was initialised and the keys-ready callbacks ran.</summary>
    public static bool Ready => ready;

    public int ID => id;

    /// <summary>The asset's own name, as authored (with any leading "(...)" group or underscore).</summary>
    public string AssetName => base.Name;

    /// <summary>
    /// The display name: the asset name without a leading "(...)" group and the white space after it, or
    /// without one leading underscore. Writing it renames the asset.
    /// </summary>
    public new string Name
    {
        get
        {
            var raw = base.Name;
            if (cachedName.Length == 0 || !ReferenceEquals(cachedFrom, raw))
            {
                cachedName = StripName(raw);
                cachedFrom = raw;
            }

            return cachedName;
        }
        set
        {
            base.Name = value;
            cachedName = StripName(value);
            cachedFrom = value;
        }
    }

    /// <summary>
    /// Registers the start-up callbacks with the asset manager: built-in keys once the resources are loaded;
    /// downloaded keys and then the initialisation of all keys once every asset is loaded.
    /// </summary>
    public static void Run()
    {
        if (runRegistered)
        {
            return;
        }

        runRegistered = true;
        AssetManager.InvokeOnResourcesLoaded(static () => InitializeKeys(AssetManager.LoadAllResources<Key>()));
        AssetManager.InvokeOnAssetsLoaded(static () =>
        {
            InitializeKeys(AssetManager.LoadAllContent<Key>());
            InitializeAll();
        });
    }

    /// <summary>Registers keys by ID in order; a key whose ID is taken is logged and skipped (the first one wins).</summary>
    public static void InitializeKeys(IEnumerable<Key> keys)
    {
        foreach (var key in keys)
        {
            if (allKeys.TryGetValue(key.id, out var existing))
            {
                if (!ReferenceEquals(existing, key))
                {
                    Log.Error("Duplicate keys found on " + key.AssetName + " with ID " + key.id);
                }

                continue;
            }

            allKeys.Add(key.id, key);
            registrationOrder.Add(key);
        }
    }

    /// <summary>Initialises every registered key in registration order, then runs the keys-ready callbacks.</summary>
    public static void InitializeAll()
    {
        for (var i = 0; i < registrationOrder.Count; i++)
        {
            var key = registrationOrder[i];
            try
            {
                key.Initialize();
            }
            catch (Exception exception)
            {
                // One key with bad state must not keep every other key (and the game) from getting ready.
                Log.Exception(exception, "Initializing " + key.AssetName + " failed");
            }
        }

        ready = true;
        var callbacks = onKeysReady;
        onKeysReady = [];
        for (var i = 0; i < callbacks.Count; i++)
        {
            try
            {
                callbacks[i]();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "A keys-ready callback failed");
            }
        }
    }

    /// <summary>Runs <paramref name="callback"/> now when keys are ready, else once they are.</summary>
    public static void InvokeOnKeysReady(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (ready)
        {
            callback();
        }
        else
        {
            onKeysReady.Add(callback);
        }
    }

    public static Key? GetKey(int id) => allKeys.GetValueOrDefault(id);

    public static T? GetKey<T>(int id) where T : Key => allKeys.GetValueOrDefault(id) as T;

    /// <summary>The first registered key whose raw asset name is exactly <paramref name="name"/>.</summary>
    public static Key? GetKey(string name)
    {
        for (var i = 0; i < registrationOrder.Count; i++)
        {
            if (string.Equals(registrationOrder[i].AssetName, name, StringComparison.Ordinal))
            {
                return registrationOrder[i];
            }
        }

        return null;
    }

    /// <summary>A new array of every registered key that is a <typeparamref name="T"/>, in registration order.</summary>
    public static T[] FindAll<T>() where T : class
    {
        var found = new List<T>();
        for (var i = 0; i < registrationOrder.Count; i++)
        {
            if (registrationOrder[i] is T match)
            {
                found.Add(match);
            }
        }

        return [.. found];
    }

    public static explicit operator int(Key? key) => key?.id ?? 0;

    public static explicit operator Key?(int id) => GetKey(id);

    /// <summary>Writes <paramref name="value"/> to the entry <paramref name="key"/> + ID; only int, float and string are stored.</summary>
    public void Save(string key, object? value)
    {
        switch (value)
        {
            case int integer:
                Save(key, integer);
                break;
            case float number:
                Save(key, number);
                break;
            case string text:
                Save(key, text);
                break;
            default:
                throw Unsupported(value?.GetType());
        }
    }

    public void Save(string key, int value) => PersistentData.SetInt(EntryName(key), value);

    public void Save(string key, float value) => PersistentData.SetFloat(EntryName(key), value);

    public void Save(string key, string value) => PersistentData.SetString(EntryName(key), value);

    /// <summary>Reads the entry <paramref name="key"/> + ID as the type of the default, or the default when it is absent.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        var entry = EntryName(key);
        if (typeof(T) == typeof(int))
        {
            return (T)(object)PersistentData.GetInt(entry, (int)(object)defaultValue!);
        }

        if (typeof(T) == typeof(float))
        {
            return (T)(object)PersistentData.GetFloat(entry, (float)(object)defaultValue!);
        }

        if (typeof(T) == typeof(string))
        {
            return PersistentData.HasKey(entry) ? (T)(object)PersistentData.GetString(entry, (defaultValue as string)!) : defaultValue;
        }

        throw Unsupported(typeof(T));
    }

    /// <summary>Deletes the entry <paramref name="key"/> + ID: the same entry that <see cref="Save(string, object)"/> wrote.</summary>
    public void Clear(string key) => PersistentData.DeleteKey(EntryName(key));

    /// <summary>The stored-settings entry this key owns under <paramref name="word"/>: the word followed by the decimal ID.</summary>
    public string EntryName(string word) => word + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs once for every registered key during start-up; clears the cached display name.</summary>
    public virtual void Initialize()
    {
        cachedName = string.Empty;
        cachedFrom = null;
    }

    /// <summary>Runs after the asset's values were loaded.</summary>
    public virtual void OnAssetLoaded()
    {
    }

    public sealed override void OnLoaded() => OnAssetLoaded();

    /// <summary>Copies this (downloaded) asset onto the registered key with the same ID.</summary>
    public virtual bool ApplyPatch()
    {
        var target = GetKey(id);
        if (target is null)
        {
            Log.Error("Can't apply patch to " + AssetName + " as no object exists with ID " + id);
            return false;
        }

        if (debug)
        {
            Log.Info("Patched object " + AssetName);
        }

        target.Name = AssetName;
        return true;
    }

    /// <summary>Reads the key's authored fields from content: "id" (required) and "debug".</summary>
    public virtual void ReadContent(AssetReader reader)
    {
        id = reader.RequireInt("id");
        debug = reader.GetBool("debug", debug);
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static Key() => SingletonStates.Register(ResetRegistryForTests);

    internal static void ResetRegistryForTests()
    {
        allKeys.Clear();
        registrationOrder.Clear();
        onKeysReady = [];
        ready = false;
        runRegistered = false;
    }

    internal static string StripName(string name)
    {
        if (name.Length == 0)
        {
            return name;
        }

        if (name[0] == '_')
        {
            return name[1..];
        }

        if (name[0] == '(')
        {
            var close = name.IndexOf(')');
            if (close > 0)
            {
                var start = close + 1;
                while (start < name.Length && char.IsWhiteSpace(name[start]))
                {
                    start++;
                }

                return name[start..];
            }
        }

        return name;
    }

    private static NotSupportedException Unsupported(Type? type) =>
        new("Saving data of type " + (type?.Name ?? "null") + " is not supported");
}
