using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Assets;
using Tallowick.UI;

namespace Tallowick.Achievements;

/// <summary>
/// An achievement: completes once, announces itself with a popup in the popup queue, and then holds a
/// reward the player collects. Its flags live in the stored settings and in the cloud save document.
/// </summary>
public abstract class BaseAchievement : StateKey, IPopupData, ISequenced, ISaveData
{
    public const string PREFS_PREFIX = "Achievement";
    public const string COMPLETED_PREFS_PREFIX = "AchievementCompleted";
    public const string REWARD_COLLECTED_PREFS_PREFIX = "AchievementRewardCollected";
    public const int DefaultPriority = 1;

    /// <summary>Whether the achievement takes part in the save document.</summary>
    public bool hasSaveData;

    /// <summary>The priority of this display.</summary>
    public int priority = DefaultPriority;

    /// <summary>Type of popup.</summary>
    public string? popupType;

    /// <summary>Description for the achievement.</summary>
    public string description = string.Empty;

    /// <summary>Icon for the achievement.</summary>
    public Sprite? icon;

    /// <summary>The audio to play when this achievement unlocks.</summary>
    public AudioClip? audio;

    /// <summary>How much the reward grants; what it pays into is wired in the scene.</summary>
    public int reward;

    private string? prefsKey;
    private string? completedPrefsKey;
    private string? rewardCollectedPrefsKey;

    // Made with the achievement, so one completed in play is announced without allocating its popup step.
    private PopupShowing? showing = new();

    public bool Completed { get; set; }

    public bool RewardCollected { get; set; }

    public string PrefsKey => prefsKey ??= PREFS_PREFIX + IdText;

    public string CompletedPrefsKey => completedPrefsKey ??= COMPLETED_PREFS_PREFIX + IdText;

    public string RewardCollectedPrefsKey => rewardCollectedPrefsKey ??= REWARD_COLLECTED_PREFS_PREFIX + IdText;

    public string Description => description;

    /// <summary>The description translated, with <see cref="DescriptionArgument"/> filled into its placeholder.</summary>
    public string DescriptionText => Localization.Localization.ContainsID(description)
        ? Localization.Localization.Get(description, description, DescriptionArgument)
        : description;

    /// <summary>The number a description such as "Deliver {0} gifts" names.</summary>
    public virtual int DescriptionArgument => 1;

    /// <summary>1 when completed; writing 1 completes the flag, any other value clears it.</summary>
    public virtual int Value
    {
        get => Completed ? 1 : 0;
        set => Completed = value == 1;
    }

    public virtual int DefaultValue => 0;

    public virtual float Progress => Completed ? 1f : 0f;

    public virtual string ProgressDisplayText => Completed ? "1/1" : "0/1";

    public virtual string? Title => Name;

    public virtual string? Message => DescriptionText;

    public virtual Sprite? Icon => icon;

    public virtual AudioClip? Audio => audio;

    public virtual string? PopupType => popupType;

    public virtual SceneObject? AdditionalContent => null;

    public virtual Action? ConfirmAction => null;

    public virtual Action? CancelAction => null;

    public virtual int Priority => priority;

    public virtual bool Complete => throw new NotImplementedException();

    public virtual bool HasSaveData => hasSaveData;

    private string IdText => id.ToString(CultureInfo.InvariantCulture);

    public override void Load()
    {
        Completed = PersistentData.GetInt(CompletedPrefsKey, 0) == 1;
        RewardCollected = PersistentData.GetInt(RewardCollectedPrefsKey, 0) == 1;
    }

    public override void Save()
    {
        PersistentData.SetInt(CompletedPrefsKey, Completed ? 1 : 0);
        PersistentData.SetInt(RewardCollectedPrefsKey, RewardCollected ? 1 : 0);
    }

    /// <summary>Completes the achievement once: stores it and queues its announcement.</summary>
    public void AchievementCompleted()
    {
        if (Completed)
        {
            return;
        }

        Completed = true;
        RewardCollected = false;
        Save();
        SequenceManager.Instance?.Queue(this);
    }

    /// <summary>Marks the reward collected; false when there was nothing to collect (not completed, or already collected).</summary>
    public bool CollectAchievementReward()
    {
        if (!Completed || RewardCollected)
        {
            return false;
        }

        RewardCollected = true;
        Save();
        return true;
    }

    public virtual void BeforeTask()
    {
    }

    public virtual void SkipTask()
    {
    }

    public virtual IEnumerator StartTask() => PopupShowing.Reuse(ref showing, this, this);

    public virtual void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        map[CompletedPrefsKey] = new SaveDataKeyValuePair(Name, Completed);
        map[RewardCollectedPrefsKey] = new SaveDataKeyValuePair(Name, RewardCollected);
    }

    public virtual void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        Completed = ReadBool(map, CompletedPrefsKey);
        RewardCollected = ReadBool(map, RewardCollectedPrefsKey);
        Save();
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        hasSaveData = reader.GetBool(nameof(hasSaveData), hasSaveData);
        priority = reader.GetInt(nameof(priority), priority);
        if (reader.Has(nameof(popupType)))
        {
            popupType = reader.GetString(nameof(popupType), string.Empty);
        }
        description = reader.GetString(nameof(description), description);
        reward = reader.GetInt(nameof(reward), reward);
    }

    private static bool ReadBool(IDictionary<string, SaveDataKeyValuePair> map, string entry)
    {
        if (!map.TryGetValue(entry, out var pair))
        {
            return false;
        }

        return pair.value switch
        {
            bool flag => flag,
            System.Text.Json.JsonElement { ValueKind: System.Text.Json.JsonValueKind.True } => true,
            System.Text.Json.JsonElement { ValueKind: System.Text.Json.JsonValueKind.False } => false,
            _ => pair.TryGetInt32(out var number) && number == 1,
        };
    }
}
