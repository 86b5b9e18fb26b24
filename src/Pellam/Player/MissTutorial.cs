using Engine.Core;
using Engine.Scenes;
using Tallowick;
using Tallowick.Events;

/// <summary>
/// On one map part: the first time a run ends there, shows the miss hint. Its tutorial counts how often
/// it was shown; without one, the stored-settings flag "MissTutorial" makes it a once-per-installation hint.
/// </summary>
public sealed class MissTutorial : Component
{
    public const string MISS_TUTORIAL_KEY = "MissTutorial";

    public MapPart? mapPart;
    public EventHandlerBasic failListener = new();
    public GlobalEvent? helpShowEvent;

    /// <summary>Counts the showings; the settings screen can make it unseen again.</summary>
    public Tallowick.Onboarding.Tutorial? tutorial;

    /// <summary>Also called when the hint shows, for scenes that show it directly.</summary>
    public CallbackList onShow = new();

    protected override void OnCreate() => failListener.Initialize(SceneObject, _ => Check());

    protected override void OnDestroy() => failListener.Destroy();

    public void Check()
    {
        if (MapGenerator.Instance?.currentPart is not { } current || current != mapPart)
        {
            return;
        }

        if (tutorial is null)
        {
            if (PersistentData.GetInt(MISS_TUTORIAL_KEY, 0) == 0)
            {
                Show();
            }

            return;
        }

        // An installation that saw the hint before it was counted has seen it.
        if (PersistentData.GetInt(MISS_TUTORIAL_KEY, 0) == 1 && tutorial.PlayCount == 0)
        {
            PersistentData.SetInt(tutorial.EntryName(Tallowick.Onboarding.Tutorial.PREFS_PREFIX), tutorial.showAmount);
        }

        tutorial.sequence.Clear();
        tutorial.sequence.Add(new HintStep(Show, static () => false));
        tutorial.Play(false);
    }

    public void Show()
    {
        PersistentData.SetInt(MISS_TUTORIAL_KEY, 1);
        helpShowEvent?.InvokeGlobal();
        onShow.Invoke();
    }
}
