/*
 * Holds a yes-or-no value in memory, mirrors it to PersistentData and offers it to tier
 * conditions. Load and SetSaveData both assign CurrentValue, whose setter stores the value and
 * then announces it. Subclasses may override that property, so it can differ from the currentValue
 * field.
 */
using System.Text.Json;
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>A yes-or-no profile value, stored as the int 1 for true and 0 for false.</summary>
public class BoolProfileValue : BaseProfileValue
{
    public bool defaultValue;

    protected bool currentValue;

    public virtual bool CurrentValue
    {
        get => currentValue;
        set
        {
            // Order matters: Save reads this field, and handlers of the event, such as the tier
            // update, must see the new value.
            currentValue = value;
            Save();
            RaiseValueChanged();
        }
    }

    public override object? CurrentValueObject => CurrentValue;

    /// <summary>Only a stored 1 reads true.</summary>
    public override void Load() => CurrentValue = PersistentData.GetInt(PrefsKey, defaultValue ? 1 : 0) == 1;

    /// <summary>
    /// Writes the field, not the property, so DebugProfileValue stores 1 after SetDebug(true)
    /// although it reads false.
    /// </summary>
    public override void Save() => PersistentData.SetInt(PrefsKey, currentValue ? 1 : 0);

    public override void GetSaveData(IDictionary<string, SaveDataKeyValuePair> data) => data[PrefsKey] = new SaveDataKeyValuePair(Name, CurrentValue);

    /// <summary>
    /// A missing or unreadable entry assigns defaultValue, which also overwrites the stored value
    /// and raises the event.
    /// </summary>
    public override void SetSaveData(IDictionary<string, SaveDataKeyValuePair> data) =>
        CurrentValue = data.TryGetValue(PrefsKey, out var pair) && ReadBool(pair, out var value) ? value : defaultValue;

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        defaultValue = reader.GetBool(nameof(defaultValue), defaultValue);
    }

    /// <summary>
    /// Accepts a plain bool or a JSON true or false; a number 1 or the text "true" returns false
    /// here, so the caller uses defaultValue.
    /// </summary>
    private static bool ReadBool(SaveDataKeyValuePair pair, out bool value)
    {
        switch (pair.value)
        {
            case bool flag:
                value = flag;
                return true;
            case JsonElement { ValueKind: JsonValueKind.True or JsonValueKind.False } element:
                value = element.GetBoolean();
                return true;
            default:
                value = false;
                return false;
        }
    }
}
