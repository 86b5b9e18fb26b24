namespace Tallowick.Onboarding;

/// <summary>Shows its target when every condition on a stored-settings entry holds.</summary>
public class TutorialConditionalController : TutorialController
{
    /// <summary>All of the conditions that need to be met.</summary>
    public Condition[] conditions = [];

    public override void Play(bool forcePlay)
    {
        var show = AllConditionsMet() != inverseEnable;
        Target.SetActive(show || forcePlay);
        if (show)
        {
            InvokeOnSetDisplay(true);
        }
    }

    /// <summary>Checks the conditions in order, stopping at the first that fails.</summary>
    public bool AllConditionsMet()
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            var condition = conditions[i];
            if (!condition.Compare(ReadObserved(condition)))
            {
                return false;
            }
        }

        return true;
    }

    private static object? ReadObserved(Condition condition)
    {
        var type = condition.ValueType;
        if (type == typeof(bool))
        {
            return PersistentData.GetInt(condition.key, 0) == 1;
        }

        if (type == typeof(int))
        {
            return PersistentData.GetInt(condition.key, 0);
        }

        if (type == typeof(float))
        {
            return PersistentData.GetFloat(condition.key, 0f);
        }

        if (type == typeof(string))
        {
            return PersistentData.HasKey(condition.key) ? PersistentData.GetString(condition.key, string.Empty) : null;
        }

        throw new NotSupportedException("Type not supported");
    }
}
