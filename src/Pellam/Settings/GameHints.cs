using Tallowick;
using Tallowick.Onboarding;

/// <summary>
/// The first-run hints as counted tutorials: the throw hint for the first runs, the miss hint once. Each
/// counts as seen when its hint has been shown through; the settings screen makes them unseen again.
/// </summary>
public static class GameHints
{
    public const string THROW_TUTORIAL_NAME = "(Tutorial) Throw";
    public const string MISS_TUTORIAL_NAME = "(Tutorial) Miss";

    public static Tutorial? Throw => Key.GetKey(THROW_TUTORIAL_NAME) as Tutorial;

    public static Tutorial? Miss => Key.GetKey(MISS_TUTORIAL_NAME) as Tutorial;

    /// <summary>Every tutorial counts as never played, so each plays again.</summary>
    public static void ResetAll()
    {
        var tutorials = Key.FindAll<Tutorial>();
        for (var i = 0; i < tutorials.Length; i++)
        {
            PersistentData.SetInt(tutorials[i].EntryName(Tutorial.PREFS_PREFIX), 0);
        }

        PersistentData.SetInt(MissTutorial.MISS_TUTORIAL_KEY, 0);
    }
}
