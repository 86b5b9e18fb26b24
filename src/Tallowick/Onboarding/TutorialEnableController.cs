namespace Tallowick.Onboarding;

/// <summary>Shows its target for the first few plays; every play counts, shown or not.</summary>
public class TutorialEnableController : TutorialController
{
    public const string DefaultPrefsKey = "Tutorial";

    /// <summary>The amount of times to show this tutorial.</summary>
    public int showAmount = 1;

    /// <summary>The key to save prefs; each controller names its own counter.</summary>
    public string prefsKey = DefaultPrefsKey;

    public override void Play(bool forcePlay)
    {
        var count = PersistentData.GetInt(prefsKey, 0);
        var show = (count < showAmount) != inverseEnable;
        Target.SetActive(forcePlay || show);
        PersistentData.SetInt(prefsKey, count == int.MaxValue ? count : count + 1);
        InvokeOnSetDisplay(show);
    }
}
