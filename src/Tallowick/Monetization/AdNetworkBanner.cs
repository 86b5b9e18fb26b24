/*
 * Keeps one network banner view and a house banner in step with a count of show requests.
 * RequestShow and RequestHide move the count, and only its steps between 0 and 1 reach ShowBanner
 * and HideBanner. The manager's initialised event leads to RequestBanner, which replaces the view
 * and starts its load. The view's load and failure handlers then move to the main thread, ignore a
 * view that is no longer current, and show, hide or hand a retry to the manager.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Monetization;

/// <summary>
/// A banner at the edge of the screen from the ad network, shown while at least one show request is
/// outstanding and its criteria allow; the house banner stands in without a network. A banner that
/// failed to load is released before its replacement is requested.
/// </summary>
public sealed class AdNetworkBanner : Component
{
    public bool debug;

    public AdNetworkManager? adMobManager;

    /// <summary>
    /// While this is empty, RequestBanner creates no view.
    /// </summary>
    public string adUnitId = string.Empty;

    public BannerSize bannerSize = BannerSize.Banner;

    public AdPosition adPosition = AdPosition.Bottom;

    /// <summary>
    /// Null means that showing is not restricted.
    /// </summary>
    public BaseAdsCriteria? adsCriteria;

    /// <summary>
    /// Set as soon as a load starts, so it may hold a view with nothing loaded yet; null before the
    /// first request, after a failed load and after destruction. Load and failure handlers compare
    /// their sender with it.
    /// </summary>
    public BannerView? bannerView;

    public readonly CallbackList onAdOpening = new();

    /// <summary>A backdrop laid behind a bottom banner in portrait, down over the unsafe strip.</summary>
    public UiRect? bannerBackground;

    /// <summary>House banner shown instead when the network banner cannot show.</summary>
    public SceneObject? offlineAdsObject;

    public Canvas? canvas;

    /// <summary>Outstanding show requests.</summary>
    public int counter;

    private Action? onManagerInitialized;

    /// <summary>True while the banner (network or house) is meant to be on screen.</summary>
    public bool Showing { get; private set; }

    /// <summary>
    /// Each call needs its own RequestHide: after two shows and one hide the counter is 1 and the
    /// banner stays.
    /// </summary>
    public void RequestShow()
    {
        counter++;
        if (counter == 1)
        {
            ShowBanner();
        }
    }

    public void RequestHide()
    {
        // A surplus hide must not take the counter to -1, or the next show would only bring it
        // back to 0 and display nothing.
        if (counter == 0)
        {
            return;
        }

        counter--;
        if (counter == 0)
        {
            HideBanner();
        }
    }

    /// <summary>
    /// Tries the network view first and the house banner second. The criteria are asked again on
    /// each call, and their values are reset only when one of the two is put up.
    /// </summary>
    public void ShowBanner()
    {
        if (adsCriteria is null || adsCriteria.CheckCriterias())
        {
            if (bannerView is not null && adMobManager is { Initialized: true, network.IsReachable: true })
            {
                bannerView.Show();
                offlineAdsObject?.SetActive(false);
                adsCriteria?.ResetCriteriaValues();
                Showing = true;
                // Follows Show because the backdrop's height is taken from the view; the return
                // then skips the line below that hides the backdrop.
                ApplySafeArea();
                return;
            }

            if (offlineAdsObject is not null)
            {
                // Keeps the two banners from being up together when a view exists but the network
                // is out of reach.
                bannerView?.Hide();
                offlineAdsObject.SetActive(true);
                adsCriteria?.ResetCriteriaValues();
                Showing = true;
            }
        }

        // The backdrop belongs to the network banner, so it also goes when the house banner takes
        // over.
        bannerBackground?.SceneObject.SetActive(false);
    }

    public void HideBanner()
    {
        Showing = false;
        offlineAdsObject?.SetActive(false);
        if (bannerView is not null)
        {
            bannerView.Hide();
            bannerBackground?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Only ever hides; a banner that is allowed and wanted is left as it is.
    /// </summary>
    public void CheckBannerCriteria()
    {
        if ((adsCriteria is not null && !adsCriteria.CheckCriterias()) || counter == 0)
        {
            HideBanner();
        }
    }

    /// <summary>Asks for a new banner, releasing the one before it.</summary>
    public void RequestBanner()
    {
        // Done ahead of the checks below, so no old view remains even when no new one can be
        // requested. Load and failure events still under way from the old view no longer match
        // bannerView and are ignored.
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }

        if (adMobManager?.network is not { } network || adUnitId.Length == 0 || !adMobManager.Initialized)
        {
            return;
        }

        var banner = network.CreateBanner(adUnitId, bannerSize, adPosition);
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnAdOpening += HandleAdOpened;
        banner.OnAdClosed += HandleAdClosed;
        banner.OnAdLeavingApplication += HandleAdLeavingApplication;
        // Stored, with its handlers attached, before LoadAd: an event from a view that is not yet
        // in the field would be taken for an outdated one and dropped.
        bannerView = banner;
        banner.LoadAd(adMobManager.CreateAdRequest());
        // With no show request outstanding, this hides the new view from the start.
        CheckBannerCriteria();
    }

    /// <summary>
    /// Stretches the backdrop from the bottom of the canvas to the top of the banner.
    /// </summary>
    public void ApplySafeArea()
    {
        if (bannerBackground is null)
        {
            return;
        }

        var portrait = World.Device.Orientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown;
        if (!portrait || adPosition != AdPosition.Bottom)
        {
            bannerBackground.SceneObject.SetActive(false);
            return;
        }

        canvas ??= FindCanvas();
        // An empty canvas would mean dividing by zero below; the backdrop keeps its present state.
        if (canvas is null || canvas.PixelSize.X <= 0 || canvas.PixelSize.Y <= 0)
        {
            return;
        }

        var height = bannerView?.GetHeightInPixels() ?? 0f;
        var safeBottom = World.Device.SafeArea.Y;
        bannerBackground.AnchorMin = Vector2.Zero;
        // Anchors are fractions of the canvas: x comes to 1, the full width, and with a safe area
        // starting at 100, a banner 150 high and a canvas 2000 high, y is 250 / 2000 = 0.125.
        bannerBackground.AnchorMax = new Vector2(canvas.PixelSize.X / canvas.PixelSize.X, (safeBottom + height) / canvas.PixelSize.Y);
        bannerBackground.SizeDelta = Vector2.Zero;
        bannerBackground.AnchoredPosition = Vector2.Zero;
        bannerBackground.SceneObject.SetActive(true);
    }

    protected override void OnStart()
    {
        onManagerInitialized = RequestBanner;
        adMobManager?.RegisterOnInitializedEvent(onManagerInitialized);
    }

    protected override void OnEnable() => BaseProfileValue.OnValueChanged += OnProfileChanged;

    protected override void OnDisable() => BaseProfileValue.OnValueChanged -= OnProfileChanged;

    /// <summary>
    /// Unregistering first keeps the manager from requesting a banner for a destroyed component.
    /// Clearing the field makes queued load and failure work find a sender that no longer matches.
    /// </summary>
    protected override void OnDestroy()
    {
        adMobManager?.UnregisterOnInitializedEvent(onManagerInitialized);
        bannerView?.Destroy();
        bannerView = null;
    }

    /// <summary>A banner on screen goes at once when the player's tier no longer allows it.</summary>
    private void OnProfileChanged()
    {
        // Showing covers the house banner too. A change that allows banners again does not bring
        // one back here.
        if (Showing && adsCriteria is not null && !adsCriteria.CheckCriterias())
        {
            HideBanner();
        }
    }

    /// <summary>
    /// Starts at this object and climbs through its parents, so the nearest canvas wins; null when
    /// there is none.
    /// </summary>
    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void Debug(string message)
    {
        if (debug)
        {
            Log.Info(message);
        }
    }

    private void HandleAdLoaded(object? sender, EventArgs args)
    {
        Debug("HandleAdLoaded event received");
        AdNetworkClient.RunOnMainThread(() =>
        {
            // Checked inside the queued action, not before it, because the view may be replaced or
            // this component destroyed while the action waits.
            if (!ReferenceEquals(sender, bannerView) || IsDestroyed)
            {
                return;
            }

            adMobManager?.LoadSucceeded(this);
            // The network shows a loaded banner by itself; only an outstanding request keeps it up.
            if (counter > 0)
            {
                ShowBanner();
            }
            else
            {
                HideBanner();
            }
        });
    }

    private void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Debug("HandleFailedToReceiveAd event received with message: " + args.Message);
        AdNetworkClient.RunOnMainThread(() =>
        {
            if (!ReferenceEquals(sender, bannerView) || IsDestroyed)
            {
                return;
            }

            // The failed banner is released now, not when its replacement arrives.
            bannerView?.Destroy();
            bannerView = null;
            // The view is gone by now, so ShowBanner can only put up the house banner, if there is
            // one and the criteria allow it.
            if (counter > 0)
            {
                ShowBanner();
            }

            // Asked for whatever the counter is, so that a banner can be ready before the next
            // show request.
            adMobManager?.ScheduleRetry(this, RequestBanner);
        });
    }

    private void HandleAdOpened(object? sender, EventArgs args)
    {
        Debug("HandleAdOpened event received");
        // Listeners run on the main thread; unlike the load handlers, this does not check which
        // view sent the event.
        AdNetworkClient.RunOnMainThread(onAdOpening.Invoke);
    }

    private void HandleAdClosed(object? sender, EventArgs args) => Debug("HandleAdClosed event received");

    private void HandleAdLeavingApplication(object? sender, EventArgs args) => Debug("HandleAdLeavingApplication event received");
}
