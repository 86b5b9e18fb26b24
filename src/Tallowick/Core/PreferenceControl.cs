namespace Tallowick;

/// <summary>A key whose asset name is a stored-settings entry; its operations are bound to interface controls.</summary>
public class PreferenceControl : Key
{
    /// <summary>The entry this control reads and writes: the asset name.</summary>
    public string PreferenceKey => AssetName;

    public void SetBool(bool value) => PersistentData.SetInt(PreferenceKey, value ? 1 : 0);

    public void SetInt(int value) => PersistentData.SetInt(PreferenceKey, value);

    public void Increment(int amount) => PersistentData.SetInt(PreferenceKey, unchecked(PersistentData.GetInt(PreferenceKey, 0) + amount));

    public void Deccrement(int amount) => PersistentData.SetInt(PreferenceKey, unchecked(PersistentData.GetInt(PreferenceKey, 0) - amount));

    /// <summary>
    /// The state a toggle showing <paramref name="isOn"/> should take: on exactly when the stored integer is 1;
    /// an absent entry keeps the toggle as it is.
    /// </summary>
    public bool ApplyToToggle(bool isOn) => PersistentData.GetInt(PreferenceKey, isOn ? 1 : 0) == 1;

    /// <summary>Deletes every entry of the stored-settings store.</summary>
    public void DeleteAll() => PersistentData.DeleteAll();
}
