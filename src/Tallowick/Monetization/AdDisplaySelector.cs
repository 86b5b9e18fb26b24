/*
 * Runs several displays as one ad slot. OnStart prepares and hides them and then registers with
 * the manager, whose event sets the initialized flag; until then enabling, disabling and profile
 * changes do nothing. ShowAds is the gated way in, and CheckAndShowAds makes the choice. The
 * profile event is held only while the component is enabled, the manager's callback until it is
 * destroyed.
 */
using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>Shows the first advertisement display, in priority order, that has something to show, and hides the rest.</summary>
public sealed class AdDisplaySelector : Component
{
    public AdsManager? adsManager;

    public BaseAdDisplay[] adDisplays = [];

    public BaseAdsCriteria? adsCriteria;

    /// <summary>Show as soon as the manager is initialised.</summary>
    public bool defaultActive = true;

    public bool initialized;

    private Action? onManagerInitialized;

    /// <summary>
    /// A closed gate hides the displays instead of leaving them, so a profile change that ends the
    /// right to show ads also clears the one on screen.
    /// </summary>
    public void ShowAds()
    {
        if ((adsCriteria is not null && !adsCriteria.CheckCriterias()) || adsManager is not { Initialized: true })
        {
            HideAds();
            return;
        }

        CheckAndShowAds();
    }

    /// <summary>
    /// Does not ask the criteria or the manager itself; ShowAds does that first.
    /// </summary>
    public void CheckAndShowAds()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var shown = false;
        for (var i = 0; i < adDisplays.Length; i++)
        {
            var display = adDisplays[i];
            if (display is null)
            {
                continue;
            }

            // If the second and third of three displays have an ad, the first is hidden, the
            // second shown, and the third hidden without being asked.
            if (!shown && display.IsAdAvailable())
            {
                display.ShowAds();
                adsCriteria?.ResetCriteriaValues();
                shown = true;
            }
            else
            {
                display.HideAds();
            }
        }
    }

    public void HideAds()
    {
        for (var i = 0; i < adDisplays.Length; i++)
        {
            adDisplays[i]?.HideAds();
        }
    }

    protected override void OnStart()
    {
        for (var i = 0; i < adDisplays.Length; i++)
        {
            adDisplays[i]?.Initialize();
        }

        // Comes before the registration, so it cannot undo what the manager's callback shows.
        HideAds();
        onManagerInitialized = OnManagerInitialized;
        adsManager?.RegisterOnInitializedEvent(onManagerInitialized);
    }

    protected override void OnEnable()
    {
        // A change of the player's profile (bought "no ads", a new tier) decides again at once.
        BaseProfileValue.OnValueChanged += OnProfileChanged;
        if (initialized)
        {
            ShowAds();
        }
    }

    protected override void OnDisable()
    {
        BaseProfileValue.OnValueChanged -= OnProfileChanged;
        if (initialized)
        {
            HideAds();
        }
    }

    private void OnProfileChanged()
    {
        if (initialized)
        {
            ShowAds();
        }
    }

    /// <summary>
    /// The delegate is still null if OnStart never ran.
    /// </summary>
    protected override void OnDestroy() => adsManager?.UnregisterOnInitializedEvent(onManagerInitialized);

    private void OnManagerInitialized()
    {
        initialized = true;
        if (defaultActive)
        {
            ShowAds();
        }
        else
        {
            HideAds();
        }
    }
}
