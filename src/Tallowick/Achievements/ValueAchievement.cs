using System.Globalization;
using Tallowick.Assets;

namespace Tallowick.Achievements;

/// <summary>An achievement that tracks a number and completes when it compares with a required value as chosen.</summary>
public class ValueAchievement : BaseAchievement
{
    private int value;

    /// <summary>Required value to complete the achievement.</summary>
    public int requiredValue;

    /// <summary>Compare mode between current and required value.</summary>
    public ComparisonMode compareMode = ComparisonMode.Equal;

    public override int Value
    {
        get => value;
        set => this.value = value;
    }

    public override int DefaultValue => compareMode == ComparisonMode.LessThan ? int.MaxValue : 0;

    /// <summary>The value at which a "greater than" achievement completes.</summary>
    public int Target => requiredValue == int.MaxValue ? int.MaxValue : requiredValue + 1;

    public override int DescriptionArgument => compareMode == ComparisonMode.GreaterThan ? Target : requiredValue;

    public override float Progress
    {
        get
        {
            if (Completed)
            {
                return 1f;
            }

            return compareMode == ComparisonMode.GreaterThan ? Math.Clamp((float)value / Target, 0f, 1f) : 0f;
        }
    }

    public override string ProgressDisplayText
    {
        get
        {
            if (compareMode != ComparisonMode.GreaterThan)
            {
                return Completed ? "1/1" : "0/1";
            }

            var shown = Completed ? Target : Math.Min(value, Target);
            return shown.ToString(CultureInfo.InvariantCulture) + "/" + Target.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Load()
    {
        base.Load();
        value = PersistentData.GetInt(PrefsKey, DefaultValue);
        SaveAndCheckProgress();
    }

    public override void Save()
    {
        base.Save();
        PersistentData.SetInt(PrefsKey, value);
    }

    /// <summary>Stores the value and completes the achievement when it meets the requirement.</summary>
    public void SaveAndCheckProgress()
    {
        Save();
        var met = compareMode switch
        {
            ComparisonMode.Equal => value == requiredValue,
            ComparisonMode.NotEqual => value != requiredValue,
            ComparisonMode.GreaterThan => value > requiredValue,
            ComparisonMode.LessThan => value < requiredValue,
            _ => false,
        };
        if (met)
        {
            AchievementCompleted();
        }
    }

    public void AddPoints(int points)
    {
        // Saturate rather than wrap: a wrapped counter would read as a huge loss of progress.
        value = (int)Math.Clamp((long)value + points, int.MinValue, int.MaxValue);
        SaveAndCheckProgress();
    }

    public void SetPoints(int points)
    {
        value = points;
        SaveAndCheckProgress();
    }

    public override void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        base.GetSaveData(map);
        map[PrefsKey] = new SaveDataKeyValuePair(Name, value);
    }

    public override void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        base.SetSaveData(map);
        value = map.TryGetValue(PrefsKey, out var pair) && pair.TryGetInt32(out var restored) ? restored : DefaultValue;
        SaveAndCheckProgress();
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        requiredValue = reader.GetInt(nameof(requiredValue), requiredValue);
        compareMode = reader.GetEnum(nameof(compareMode), compareMode);
    }
}
