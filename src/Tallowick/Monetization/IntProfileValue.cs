/*
 * Holds an integer in memory, mirrors it to PersistentData and offers it to tier conditions, with
 * loads and restores passing through the CurrentValue setter.
 */
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>An integer profile value.</summary>
public class IntProfileValue : BaseProfileValue
{
    public int defaultValue;

    protected int currentValue;

    public int CurrentValue
    {
        get => currentValue;
        set
        {
            currentValue = value;
            Save();
            RaiseValueChanged();
        }
    }

    public override object? CurrentValueObject => CurrentValue;

    /// <summary>
    /// Assigning the property also saves: with defaultValue 5 and nothing stored, loading writes 5
    /// and raises the change event.
    /// </summary>
    public override void Load() => CurrentValue = PersistentData.GetInt(PrefsKey, defaultValue);

    public override void Save() => PersistentData.SetInt(PrefsKey, currentValue);

    public override void GetSaveData(IDictionary<string, SaveDataKeyValuePair> data) => data[PrefsKey] = new SaveDataKeyValuePair(Name, CurrentValue);

    /// <summary>
    /// Falls back to defaultValue when the entry is absent or does not read as an int, replacing
    /// whatever was stored.
    /// </summary>
    public override void SetSaveData(IDictionary<string, SaveDataKeyValuePair> data) =>
        CurrentValue = data.TryGetValue(PrefsKey, out var pair) && pair.TryGetInt32(out var value) ? value : defaultValue;

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        defaultValue = reader.GetInt(nameof(defaultValue), defaultValue);
    }
}
