using Tallowick.Assets;

namespace Tallowick.Achievements;

/// <summary>A value achievement that mirrors a stored-settings integer entry.</summary>
public class PrefsAchievement : ValueAchievement
{
    public const string DefaultPrefsKey = "Achievement";

    /// <summary>The stored-settings integer entry to mirror.</summary>
    public string prefsKey = DefaultPrefsKey;

    /// <summary>Takes the value from the stored entry and completes the achievement when it meets the requirement.</summary>
    public void SetValueFromStoredSettings()
    {
        Value = PersistentData.GetInt(prefsKey, 0);
        SaveAndCheckProgress();
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        prefsKey = reader.GetString(nameof(prefsKey), prefsKey);
    }
}
