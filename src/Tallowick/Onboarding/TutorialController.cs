using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Onboarding;

/// <summary>
/// Decides, when loaded, started or enabled, whether a target object (a hint, an arrow, a panel) shows.
/// It can wait for a parent display to decide first and passes its decision on to dependent displays.
/// </summary>
public abstract class TutorialController : BaseDisplayListener<bool>
{
    /// <summary>The object to show or hide; its own object when not set.</summary>
    public SceneObject? target;

    /// <summary>If we should hide instead of showing.</summary>
    public bool inverseEnable;

    /// <summary>Method that we want to use to play the tutorial.</summary>
    public InitializeMethod playMethod = InitializeMethod.WhenEnabled;

    protected bool initialized;

    private Action<bool>? tryPlay;

    /// <summary>The object shown or hidden.</summary>
    public SceneObject Target => target ??= SceneObject;

    public void Initialize()
    {
        if (!initialized && waitForParentDisplay)
        {
            Initialize(tryPlay ??= TryPlay, true);
        }
        else
        {
            TryPlay(true);
        }

        initialized = true;
    }

    public void TryPlay(bool play)
    {
        OriginalValue = play;
        if (play)
        {
            Play(false);
        }
    }

    public abstract void Play(bool forcePlay);

    protected override void OnCreate()
    {
        base.OnCreate();
        target ??= SceneObject;
        if (playMethod == InitializeMethod.WhenLoaded)
        {
            Initialize();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (playMethod == InitializeMethod.WhenStarted)
        {
            Initialize();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playMethod == InitializeMethod.WhenEnabled)
        {
            Initialize();
        }
    }

    protected override void OnDestroy()
    {
        if (tryPlay is not null)
        {
            UnregisterFromParent(tryPlay);
        }

        base.OnDestroy();
    }
}
