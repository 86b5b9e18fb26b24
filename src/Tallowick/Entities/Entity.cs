using System.Globalization;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Assets;

namespace Tallowick.Entities;

/// <summary>
/// A key for a thing the player can own or meet (a character, a gift type, a prize): typed authored data
/// with one-level fallback to a parent, a stored unlocked flag ("Unlocked" + ID), and the scene objects
/// that currently represent it.
/// </summary>
public class Entity : Key, ISaveData, ISerializationCallbacks
{
    public const string PREFS_PREFIX = "Unlocked";

    /// <summary>Longest parent chain walked; a longer one can only be a loop.</summary>
    public const int MaxParentDepth = 256;

    public bool hasSaveData;

    /// <summary>Authored; not read at run time.</summary>
    public bool saveable;

    /// <summary>The parent entity (if any).</summary>
    public Entity? parent;

    /// <summary>If this entity should be unlocked by default.</summary>
    public bool unlockedByDefault = true;

    /// <summary>The description to display for the card.</summary>
    public string description = string.Empty;

    /// <summary>The data that we want to hold for this entity.</summary>
    public DynamicValueData[] data = [];

    private static readonly Dictionary<int, List<Component>> entities = [];

    protected Dictionary<string, object?> information = new(StringComparer.Ordinal);

    private string? cachedPrefsKey;

    public static event Action<Entity, Component>? onEntityRegistered;

    public static event Action<Entity, Component>? onEntityDeregistered;

    public static event Action<Entity>? onEntityUnlocked;

    /// <summary>Every authored value, decoded, in array order.</summary>
    public virtual object?[] UnsortedData
    {
        get
        {
            var values = new object?[data.Length];
            for (var i = 0; i < data.Length; i++)
            {
                values[i] = data[i].dynamicValue.Value;
            }

            return values;
        }
    }

    public virtual bool HasSaveData => hasSaveData;

    /// <summary>The stored-settings entry of the unlocked flag: "Unlocked" followed by the decimal ID.</summary>
    public string PrefsKey => cachedPrefsKey ??= PREFS_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    public bool IsUnlocked() => unlockedByDefault || PersistentData.GetInt(PrefsKey, 0) == 1;

    public virtual void Unlock()
    {
        if (PersistentData.GetInt(PrefsKey, unlockedByDefault ? 1 : 0) == 1)
        {
            return;
        }

        PersistentData.SetInt(PrefsKey, 1);
        onEntityUnlocked?.Invoke(this);
    }

    /// <summary>Stores 0; an entity unlocked by default still reads as unlocked.</summary>
    public virtual void Lock() => PersistentData.SetInt(PrefsKey, 0);

    public bool HasData(string key) => information.ContainsKey(key);

    /// <summary>The type of the value under <paramref name="key"/>, or null.</summary>
    public Type? GetDataType(string key) => information.TryGetValue(key, out var value) ? DynamicValue.Resolve(value)?.GetType() : null;

    /// <summary>Sets a run-time value; nothing is stored and the authored data stays as it is.</summary>
    public void SetData(string key, object? value) => information[key] = value;

    public T GetData<T>(string key, T defaultValue)
    {
        if (!information.TryGetValue(key, out var stored))
        {
            return defaultValue;
        }

        // Key references stay unresolved in the view, since content loads before keys register.
        var value = stored is KeyField && typeof(T) != typeof(KeyField) ? DynamicValue.Resolve(stored) : stored;
        if (value is T typed)
        {
            return typed;
        }

        if (value is null && default(T) is null)
        {
            return default!;
        }

        Log.Error(AssetName + " does not have data for key " + key + " of type " + typeof(T).Name);
        return defaultValue;
    }

    /// <summary>Reads from the parent (its own data only, not its ancestors') when this entity lacks the key.</summary>
    public T GetDataFromParent<T>(string key, T defaultValue) =>
        !HasData(key) && parent is not null ? parent.GetData(key, defaultValue) : GetData(key, defaultValue);

    public Entity GetRoot()
    {
        var current = this;
        for (var depth = 0; current.parent is not null; depth++)
        {
            if (depth >= MaxParentDepth)
            {
                Log.Error(AssetName + " parent check caused infinite loop");
                break;
            }

            current = current.parent;
        }

        return current;
    }

    /// <summary>Whether this entity or one of its ancestors has the ID of <paramref name="other"/>.</summary>
    public bool IsEntity(Entity? other)
    {
        if (other is null)
        {
            return false;
        }

        var current = this;
        for (var depth = 0; current is not null; depth++)
        {
            if (current.id == other.id)
            {
                return true;
            }

            if (current.parent is not null && (current.parent.id == current.id || depth >= MaxParentDepth))
            {
                Log.Error(current.AssetName + " parent check caused infinite loop");
                return false;
            }

            current = current.parent;
        }

        return false;
    }

    public static void RegisterEntity(Entity entity, Component representation)
    {
        if (!entities.TryGetValue(entity.id, out var list))
        {
            list = [];
            entities[entity.id] = list;
        }

        list.Add(representation);
        onEntityRegistered?.Invoke(entity, representation);
    }

    public static void DeregisterEntity(Entity entity, Component representation)
    {
        if (entities.TryGetValue(entity.id, out var list))
        {
            list.Remove(representation);
        }

        onEntityDeregistered?.Invoke(entity, representation);
    }

    /// <summary>The objects registered for the entity; fails when it never had one.</summary>
    public static List<Component> FindEnityObjects(Entity entity) =>
        entities.TryGetValue(entity.id, out var list)
            ? list
            : throw new KeyNotFoundException("No object was ever registered for entity " + entity.AssetName + " (ID " + entity.id + ").");

    public override bool ApplyPatch()
    {
        if (!base.ApplyPatch())
        {
            return false;
        }

        if (GetKey<Entity>(id) is { } target && !ReferenceEquals(target, this))
        {
            target.description = description;
            target.unlockedByDefault = unlockedByDefault;
            target.information = new Dictionary<string, object?>(information, StringComparer.Ordinal);
        }

        return true;
    }

    public virtual void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map) =>
        map[PrefsKey] = new SaveDataKeyValuePair(Name, PersistentData.GetInt(PrefsKey, unlockedByDefault ? 1 : 0));

    public virtual void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        var fallback = unlockedByDefault ? 1 : 0;
        if (!map.TryGetValue(PrefsKey, out var pair))
        {
            PersistentData.SetInt(PrefsKey, fallback);
            return;
        }

        if (!pair.TryGetInt32(out var value))
        {
            Log.Warning($"Save data for '{PrefsKey}' is not a whole number; {AssetName} takes its default state.");
            value = fallback;
        }

        PersistentData.SetInt(PrefsKey, value);
    }

    public virtual void OnBeforeSerialize()
    {
    }

    /// <summary>Rebuilds the run-time data from <see cref="data"/>; of two entries with the same key the first wins.</summary>
    public virtual void OnAfterDeserialize()
    {
        information.Clear();
        foreach (var entry in data)
        {
            if (entry.key is not null && !information.ContainsKey(entry.key))
            {
                information.Add(entry.key, entry.dynamicValue.UnresolvedValue);
            }
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        cachedPrefsKey = null;
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        hasSaveData = reader.GetBool("hasSaveData", hasSaveData);
        saveable = reader.GetBool("saveable", saveable);
        reader.GetReference<Entity>("parent", value => parent = value);
        unlockedByDefault = reader.GetBool("unlockedByDefault", unlockedByDefault);
        description = reader.GetString("description", description);
        data = [.. reader.GetNamedValues("data", static (key, value) => new DynamicValueData { key = key, dynamicValue = value })];
        reader.AfterReferences(() =>
        {
            if (HasParentLoop())
            {
                throw reader.Fail("its parent chain leads back to itself.");
            }
        });
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static Entity() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        entities.Clear();
        onEntityRegistered = null;
        onEntityDeregistered = null;
        onEntityUnlocked = null;
    }

    private bool HasParentLoop()
    {
        var slow = this;
        var fast = this;
        while (fast.parent?.parent is not null)
        {
            slow = slow.parent!;
            fast = fast.parent.parent;
            if (ReferenceEquals(slow, fast))
            {
                return true;
            }
        }

        return false;
    }
}
