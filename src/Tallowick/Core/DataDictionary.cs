using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick;

/// <summary>
/// A key holding a named set of dynamic values (remote configuration values, data-binding values).
/// <see cref="data"/> is the authored list; <see cref="dictionary"/> is its run-time view, kept in step
/// with every write.
/// </summary>
public class DataDictionary : Key, ISerializationCallbacks
{
    /// <summary>All of the stored information.</summary>
    public List<Information> data = [];

    protected Dictionary<string, object?> dictionary = new(StringComparer.Ordinal);

    public int Count => dictionary.Count;

    /// <summary>The keys of <see cref="data"/>, in list order.</summary>
    public List<string> Keys
    {
        get
        {
            var keys = new List<string>(data.Count);
            foreach (var entry in data)
            {
                keys.Add(entry.key);
            }

            return keys;
        }
    }

    public bool ContainsKey(string key) => dictionary.ContainsKey(key);

    /// <summary>The type of the value under <paramref name="key"/>, or null.</summary>
    public Type? GetType(string key) => dictionary.TryGetValue(key, out var value) ? DynamicValue.Resolve(value)?.GetType() : null;

    /// <summary>The value under <paramref name="key"/> as a <typeparamref name="T"/> (a value of another type fails with a cast error).</summary>
    public virtual T Get<T>(string key, T defaultValue)
    {
        if (!dictionary.TryGetValue(key, out var value))
        {
            if (debug)
            {
                Log.Warning(AssetName + " does not contain a value with key " + key);
            }

            return defaultValue;
        }

        if (value is KeyField && typeof(T) != typeof(KeyField))
        {
            // Key references stay unresolved in the view, since content loads before keys register.
            value = DynamicValue.Resolve(value);
        }

        return value is null ? default! : (T)value;
    }

    /// <summary>Updates the first entry named <paramref name="key"/> or appends one.</summary>
    public virtual void Set(string key, object? value)
    {
        var index = IndexOf(key);
        if (index >= 0)
        {
            data[index].value = new DynamicValue(value);
        }
        else
        {
            data.Add(new Information(key, value));
        }

        Rebuild();
    }

    public void Remove(string key)
    {
        var index = IndexOf(key);
        if (index >= 0)
        {
            data.RemoveAt(index);
            Rebuild();
        }
    }

    /// <summary>Renames the first entry named <paramref name="oldKey"/>; returns whether there was one.</summary>
    public bool UpdateKey(string oldKey, string newKey)
    {
        var index = IndexOf(oldKey);
        if (index < 0)
        {
            return false;
        }

        data[index].key = newKey;
        Rebuild();
        return true;
    }

    /// <summary>Takes <paramref name="map"/> as the run-time view and rebuilds <see cref="data"/> from it, in the map's order.</summary>
    public void Initialize(Dictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        dictionary = new Dictionary<string, object?>(map, StringComparer.Ordinal);
        data = new List<Information>(map.Count);
        foreach (var (key, value) in map)
        {
            data.Add(new Information(key, value));
        }
    }

    public void OnBeforeSerialize()
    {
    }

    /// <summary>Rebuilds the run-time view; a key already taken gets "1" appended until it is unique.</summary>
    public virtual void OnAfterDeserialize() => Rebuild();

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        data = reader.GetNamedValues("data", static (key, value) => new Information { key = key, value = value });
    }

    private void Rebuild()
    {
        dictionary.Clear();
        foreach (var entry in data)
        {
            entry.key ??= string.Empty;
            while (dictionary.ContainsKey(entry.key))
            {
                entry.key += "1";
            }

            dictionary.Add(entry.key, entry.value.UnresolvedValue);
        }
    }

    private int IndexOf(string key)
    {
        for (var i = 0; i < data.Count; i++)
        {
            if (data[i].key == key)
            {
                return i;
            }
        }

        return -1;
    }
}
