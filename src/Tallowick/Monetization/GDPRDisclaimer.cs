using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>
/// The consent notice shown before any advertisement is requested. Agreeing starts the ad manager, now and
/// on every later start; declining keeps the ad network off (house advertisements need no network and still
/// show). The choice is stored under "GDPRDisclaimerCheck" (1 agreed, 0 declined) and can be changed later.
/// </summary>
public sealed class GDPRDisclaimer : Component
{
    public const string PREFS_KEY = "GDPRDisclaimerCheck";

    public AdsManager? adsManager;

    /// <summary>The notice the player sees; this component's own object when not set.</summary>
    public SceneObject? notice;

    public readonly CallbackList onAcceptTerms = new();

    public readonly CallbackList onDeclineTerms = new();

    /// <summary>True once the player agreed to advertising (and has not withdrawn it).</summary>
    public static bool ConsentGiven => PersistentData.GetInt(PREFS_KEY, 0) == 1;

    /// <summary>True once the player answered the notice either way.</summary>
    public static bool ConsentAsked => PersistentData.HasKey(PREFS_KEY);

    private SceneObject Notice => notice ?? SceneObject;

    /// <summary>Agree: store it, close the notice, start the ad manager.</summary>
    public void OnAcceptTerms()
    {
        PersistentData.SetInt(PREFS_KEY, 1);
        Notice.SetActive(false);
        adsManager?.Initialize();
        onAcceptTerms.Invoke();
    }

    /// <summary>Decline (or withdraw): store it, close the notice, stop the ad network for this run.</summary>
    public void OnDeclineTerms()
    {
        PersistentData.SetInt(PREFS_KEY, 0);
        Notice.SetActive(false);
        if (adsManager is AdNetworkManager manager)
        {
            manager.Shutdown();
        }

        onDeclineTerms.Invoke();
    }

    protected override void OnStart()
    {
        if (!ConsentAsked)
        {
            return;
        }

        if (ConsentGiven)
        {
            OnAcceptTerms();
        }
        else
        {
            Notice.SetActive(false);
        }
    }

    /// <summary>Shows the notice, to ask or to let the player change the answer.</summary>
    public void ShowNotice() => Notice.SetActive(true);

    /// <summary>Shows the notice only when the player has not answered it yet.</summary>
    public void AskIfNotAsked()
    {
        if (!ConsentAsked)
        {
            ShowNotice();
        }
    }
}
