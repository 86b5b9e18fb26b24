/*
 * Keeps a text in memory and in the persistent store under PrefsKey. Loading and restoring both go
 * through the CurrentValue setter, so they also save and notify.
 */
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>A text profile value.</summary>
public class StringProfileValue : BaseProfileValue
{
    public string defaultValue = string.Empty;

    protected string currentValue = string.Empty;

    public string CurrentValue
    {
        get => currentValue;
        set
        {
            // Null becomes empty text, and saving comes before the event so listeners find the new
            // value stored. Setting an equal value saves and notifies too.
            currentValue = value ?? string.Empty;
            Save();
            RaiseValueChanged();
        }
    }

    public override object? CurrentValueObject => CurrentValue;

    public override void Load() => CurrentValue = PersistentData.GetString(PrefsKey, defaultValue);

    public override void Save() => PersistentData.SetString(PrefsKey, currentValue);

    public override void GetSaveData(IDictionary<string, SaveDataKeyValuePair> data) => data[PrefsKey] = new SaveDataKeyValuePair(Name, CurrentValue);

    /// <summary>
    /// A missing entry, a null value or one that is not text falls back to the default, replacing
    /// the current value.
    /// </summary>
    public override void SetSaveData(IDictionary<string, SaveDataKeyValuePair> data) =>
        CurrentValue = data.TryGetValue(PrefsKey, out var pair) && pair.value is not null && pair.TryGetString(out var value) ? value : defaultValue;

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        defaultValue = reader.GetString(nameof(defaultValue), defaultValue);
    }
}
