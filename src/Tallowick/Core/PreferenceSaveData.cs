/*
 * Copies a single stored setting into the save-data map and back, as an integer, a float or text
 * according to the configured type. Saving reads the setting, or its configured default, and puts
 * it in the map under the entry name. Restoring looks up that same name, converts the value and
 * overwrites the stored setting even when the map has no such entry. The content reader must
 * supply the entry name first, since both directions depend on it.
 */
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick;

/// <summary>Exposes one stored-settings entry, named literally by <see cref="prefsKey"/>, to the save-data map.</summary>
public class PreferenceSaveData : Key, ISaveData
{
    public bool hasSaveData;

    /// <summary>The entry name (no ID appended).</summary>
    public string prefsKey = string.Empty;

    public ValueType valueType = ValueType.String;
    public int defaultIntValue;
    public float defaultFloatValue;
    public string defaultStringValue = string.Empty;

    /// <summary>The kind of value the entry holds.</summary>
    public enum ValueType
    {
        String = 0,
        Int = 1,
        Float = 2,
    }

    /// <summary>
    /// Only reports the flag; neither transfer method checks it, so a caller has to.
    /// </summary>
    public virtual bool HasSaveData => hasSaveData;

    public virtual void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        object value = valueType switch
        {
            ValueType.Int => PersistentData.GetInt(prefsKey, defaultIntValue),
            ValueType.Float => PersistentData.GetFloat(prefsKey, defaultFloatValue),
            _ => PersistentData.GetString(prefsKey, defaultStringValue),
        };
        // Assigning by index replaces an earlier pair under the same entry name; the asset's name
        // is only a label, which restoring ignores.
        map[prefsKey] = new SaveDataKeyValuePair(Name, value);
    }

    /// <summary>Writes the map's value for the entry, or the default when the map lacks it (or holds something unreadable).</summary>
    public virtual void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        var present = map.TryGetValue(prefsKey, out var pair);
        switch (valueType)
        {
            case ValueType.Int:
                // Whole numbers convert whatever their stored form: 2.0 gives 2, while 2.5 is
                // refused and gives the default.
                PersistentData.SetInt(prefsKey, present && pair.TryGetInt32(out var integer) ? integer : Fallback(present, defaultIntValue));
                break;
            case ValueType.Float:
                PersistentData.SetFloat(prefsKey, present && pair.TryGetSingle(out var number) ? number : Fallback(present, defaultFloatValue));
                break;
            default:
                // Numbers are accepted as text, so 5 becomes "5"; only a null value falls back
                // with a warning.
                PersistentData.SetString(prefsKey, present && pair.TryGetString(out var text) ? text : Fallback(present, defaultStringValue));
                break;
        }
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        hasSaveData = reader.GetBool("hasSaveData", hasSaveData);
        prefsKey = reader.RequireString("prefsKey");
        valueType = reader.GetEnum("valueType", valueType);
        defaultIntValue = reader.GetInt("defaultIntValue", defaultIntValue);
        defaultFloatValue = reader.GetFloat("defaultFloatValue", defaultFloatValue);
        defaultStringValue = reader.GetString("defaultStringValue", defaultStringValue);
    }

    private T Fallback<T>(bool present, T defaultValue)
    {
        // A missing entry takes the default silently; only a value that failed conversion is
        // logged.
        if (present)
        {
            Log.Warning($"Save data for '{prefsKey}' holds a value that is not a {valueType.ToString().ToLowerInvariant()}; the default is used.");
        }

        return defaultValue;
    }
}
