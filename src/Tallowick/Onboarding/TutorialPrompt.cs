namespace Tallowick.Onboarding;

/// <summary>Shows its target until the prompt is dismissed once (a stored flag).</summary>
public class TutorialPrompt : TutorialController
{
    public const string DefaultPrefsKey = "Tutorial";

    /// <summary>The key to save prefs.</summary>
    public string prefsKey = DefaultPrefsKey;

    /// <summary>If the prompt counts as seen as soon as it shows, instead of when it is dismissed.</summary>
    public bool showOnlyOnce;

    public override void Play(bool forcePlay)
    {
        var show = (PersistentData.GetInt(prefsKey, 0) == 0) != inverseEnable;
        Target.SetActive(forcePlay || show);
        if (showOnlyOnce)
        {
            PersistentData.SetInt(prefsKey, 1);
        }

        InvokeOnSetDisplay(show);
    }

    /// <summary>Dismisses the prompt for good (for a close button).</summary>
    public void TriggerPrompt()
    {
        PersistentData.SetInt(prefsKey, 1);
        SceneObject.SetActive(inverseEnable);
    }
}
