/*
 * Runs the banner, native-ad and house-video displays inside a simulated game, with a scripted ad
 * network whose loads and failures the tests trigger by hand. The constructor stores consent and
 * builds one manager that the scene helpers share. A helper wires a scene, steps the host so
 * components start with their fields set, and then initialises the manager. Tests then fire a
 * network event and usually step or run the host before checking, because load results reach the
 * displays through the game loop. Retry timing depends on the manager's delays of 5 seconds at
 * first and 20 at most.
 */
using Engine.Device;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Monetization;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.Monetization;

public sealed class AdDisplayTests : IDisposable
{
    private readonly TestWorld test = new();
    private readonly ScriptedAdNetwork network = new();
    private readonly AdNetworkManager manager;

    public AdDisplayTests()
    {
        test.StartGame();
        // Consent has to be stored before a helper calls Initialize, since the manager stays
        // uninitialised without a stored answer and would request no ads. No interstitial or
        // rewarded unit ids are set here, which is why the full-screen show calls below end up at
        // the house video.
        PersistentData.SetInt(GDPRDisclaimer.PREFS_KEY, 1);
        manager = new AdNetworkManager { network = network, retryDelay = 5, maxRetryDelay = 20 };
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Returns a banner whose first network request is pending: Banners[0] exists but has neither
    /// loaded nor failed, so the caller decides its outcome. The parent object carries a Canvas
    /// because the backdrop test reads the banner's canvas size.
    /// </summary>
    private AdNetworkBanner Banner(AdPosition position = AdPosition.Bottom)
    {
        var root = test.World.CreateObject("Banner Canvas");
        root.AddComponent<Canvas>();
        var banner = test.World.CreateObject("Banner", root).AddComponent<AdNetworkBanner>();
        banner.adMobManager = manager;
        banner.adUnitId = "strip";
        banner.adPosition = position;
        banner.offlineAdsObject = test.World.CreateObject("House Banner", root);
        banner.bannerBackground = UiRect.Of(test.World.CreateObject("Backdrop", root));
        test.Host.Step();
        manager.Initialize();
        test.Host.Step();
        return banner;
    }

    [Fact]
    public void Nested_show_requests_keep_the_banner_up_until_the_last_is_withdrawn()
    {
        var banner = Banner();
        network.Banners[0].FinishLoad();
        test.Host.Step();
        // Loading alone must not reveal the banner; nobody has asked for it yet.
        Assert.False(network.Banners[0].Visible);

        banner.RequestShow();
        banner.RequestShow();
        // Two shows and one hide leave the count at 1, so the banner stays up. The next hide takes
        // it to 0 and the banner goes away.
        banner.RequestHide();
        Assert.True(network.Banners[0].Visible);
        Assert.False(banner.offlineAdsObject!.ActiveSelf);
        banner.RequestHide();
        Assert.False(network.Banners[0].Visible);
        // One hide more than there were shows. The count must stay at 0, because at -1 the next
        // single show request would only bring it back to 0 and leave the banner hidden.
        banner.RequestHide();
        Assert.Equal(0, banner.counter);
    }

    [Fact]
    public void A_failed_banner_is_released_before_its_retry_and_the_house_banner_stands_in()
    {
        var banner = Banner();
        banner.RequestShow();
        // The three failures wait 5, 10 and 20 seconds, the delay doubling up to its maximum. A
        // retry creates a new banner object, so the last element is the one currently loading, and
        // the extra 0.1 second carries the clock past the moment the retry is due.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            network.Banners[^1].FailLoad("No fill");
            test.Host.Step();
            Assert.True(banner.offlineAdsObject!.ActiveSelf);
            test.Host.RunFor(manager.RetryDelayAfter(attempt + 1) + 0.1);
        }

        // One initial request plus three retries makes four, and the three that failed must have
        // been destroyed.
        Assert.Equal(4, network.Banners.Count);
        Assert.All(network.Banners.Take(3), old => Assert.True(old.Destroyed));

        // Offline, the house banner shows even when a network banner is loaded.
        network.Banners[^1].FinishLoad();
        test.Host.Step();
        // The show request made before the first failure is still in force, so the loaded banner
        // appears without a new one.
        Assert.True(network.Banners[^1].Visible);
        network.IsReachable = false;
        // Hiding and showing again makes the banner choose between network and house banner with
        // the new reachability.
        banner.HideBanner();
        banner.ShowBanner();
        Assert.True(banner.offlineAdsObject!.ActiveSelf);
        Assert.False(network.Banners[^1].Visible);
    }

    [Theory]
    [InlineData(AdPosition.Bottom, DeviceOrientation.Portrait, true)]
    [InlineData(AdPosition.Top, DeviceOrientation.Portrait, false)]
    [InlineData(AdPosition.Bottom, DeviceOrientation.LandscapeLeft, false)]
    public void The_backdrop_lies_under_a_bottom_banner_in_portrait_only(AdPosition position, DeviceOrientation orientation, bool shown)
    {
        var banner = Banner(position);
        // The orientation is set after the banner is built but before it is shown, so the backdrop
        // has to be worked out from the orientation at show time.
        test.World.Device.Orientation = orientation;
        network.Banners[0].FinishLoad();
        test.Host.Step();
        banner.RequestShow();
        Assert.Equal(shown, banner.bannerBackground!.SceneObject.ActiveSelf);
        if (shown)
        {
            var canvas = banner.canvas!;
            // The backdrop's top edge is an anchor, a fraction of the canvas height. With a safe
            // area starting at 30 and a canvas 2000 pixels high it would be (30 + 50) / 2000 =
            // 0.04. The comparison allows for rounding at four decimals.
            Assert.Equal((test.World.Device.SafeArea.Y + 50f) / canvas.PixelSize.Y, banner.bannerBackground.AnchorMax.Y, 4);
        }
    }

    /// <summary>
    /// Builds a selector over a native ad and a house card. The native display is listed first and
    /// takes the card's place once it has an ad. On return the native request is pending, so the
    /// card is the one showing.
    /// </summary>
    private (AdDisplaySelector Selector, AdNetworkNativeAds Native, OfflineAds Card) Selector()
    {
        var root = test.World.CreateObject("Shop Ads");
        var selector = root.AddComponent<AdDisplaySelector>();
        var native = test.World.CreateObject("Native", root).AddComponent<AdNetworkNativeAds>();
        native.adMobManager = manager;
        native.adUnitId = "shop";
        native.adDisplaySelector = selector;
        native.adImage = test.World.CreateObject("Image", native.SceneObject).AddComponent<UiImage>();
        native.title = test.World.CreateObject("Title", native.SceneObject).AddComponent<UiText>();
        native.starRatingDisplay = test.World.CreateObject("Stars", native.SceneObject).AddComponent<FillDisplay>();
        var card = test.World.CreateObject("Card", root).AddComponent<OfflineAds>();
        // A single entry makes the card's title and link predictable.
        card.offlineAdsData = new OfflineAdsData { offlineAdsInfo = [new OfflineAdsInfo { title = "Rocket Sleigh", storeLink = "https://example.org/rocket" }] };
        card.titleText = test.World.CreateObject("Card Title", card.SceneObject).AddComponent<UiText>();
        selector.adsManager = manager;
        selector.adDisplays = [native, card];
        test.Host.Step();
        manager.Initialize();
        test.Host.Step();
        return (selector, native, card);
    }

    [Fact]
    public void The_selector_shows_the_house_card_until_a_native_ad_arrives()
    {
        var (_, native, card) = Selector();
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.False(native.SceneObject.ActiveSelf);
        Assert.Equal("Rocket Sleigh", card.titleText!.Text);

        var opened = new List<string>();
        // Replacing the opener records the link in the list, so the test can compare exactly what
        // the click asked for.
        test.World.Device.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        card.OnClick();
        Assert.Equal(["https://example.org/rocket"], opened);

        var clicks = 0;
        var ad = new NativeAd(new AdCreative { Title = "Wooden Sleigh", StarRating = 4 }, [], null, null, () => clicks++);
        network.NativeLoaders[0].Deliver(ad);
        test.Host.Step();
        Assert.True(native.SceneObject.ActiveSelf);
        Assert.False(card.SceneObject.ActiveSelf);
        Assert.Equal("Wooden Sleigh", native.title!.Text);
        Assert.True(native.starRatingDisplay!.SceneObject.ActiveSelf);

        // The helper never adds a click target to the title, so finding one here shows that it was
        // attached along the way. Clicking it must reach the callback given to the ad.
        native.title.SceneObject.GetComponent<NativeAdClickTarget>()!.OnPointerClick(null!);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_native_ad_without_pictures_or_rating_hides_those_widgets()
    {
        var (_, native, _) = Selector();
        // Fill is called directly, without going through the loader, so the widgets depend only on
        // this ad's contents.
        native.Fill(new NativeAd(new AdCreative { Title = "Gift" }, [], null, null));
        Assert.False(native.adImage!.SceneObject.ActiveSelf);
        Assert.False(native.starRatingDisplay!.SceneObject.ActiveSelf);

        // With a default image set, an ad without pictures shows that image instead of hiding the
        // widget. Fill has to run again for the change to appear.
        native.defaultAdImage = Sprite.Circle;
        native.Fill(new NativeAd(new AdCreative { Title = "Gift" }, [], null, null));
        Assert.True(native.adImage.SceneObject.ActiveSelf);
        Assert.Same(Sprite.Circle, native.adImage.Sprite);
    }

    [Fact]
    public void A_native_load_that_fails_is_retried()
    {
        // Called for its effects: it leaves one native load pending on the first loader.
        Selector();
        network.NativeLoaders[0].FailLoad("No fill");
        test.Host.Step();
        test.Host.RunFor(5.1);
        // The retry loads again on the same loader, unlike a banner retry, which creates a new
        // object. Running 5.1 seconds just passes the first delay of 5.
        Assert.Equal(2, network.NativeLoaders[0].Loads);
    }

    /// <summary>
    /// Builds a house video with one entry of the given length. Passing canPlay lets a test refuse
    /// playback; left null, the video plays. The object must have deactivated itself by the end,
    /// since it should appear only when the manager asks for it.
    /// </summary>
    private OfflineVideoAds HouseVideo(float length, Func<string, bool>? canPlay = null)
    {
        test.World.CreateObject("Sequence").AddComponent<SequenceManager>();
        var root = test.World.CreateObject("House Video");
        var video = root.AddComponent<OfflineVideoAds>();
        video.adMobManager = manager;
        video.offlineAdsData = new OfflineAdsData { offlineAdsInfo = [new OfflineAdsInfo { videoPath = "sleigh-ride", videoLength = length }] };
        video.videoPlayer = test.World.CreateObject("Player", root).AddComponent<AdVideoPlayer>();
        video.videoPlayer.canPlay = canPlay;
        video.staticImage = test.World.CreateObject("End Card", root).AddComponent<UiImage>();
        video.skipWarningPopup = test.World.CreateObject("Skip Warning", root);
        video.countdownText = test.World.CreateObject("Countdown", root).AddComponent<UiText>();
        video.skippedVideoPopup = new PopupBuilder();
        test.Host.Step();
        manager.Initialize();
        Assert.False(root.ActiveSelf);
        return video;
    }

    [Fact]
    public void A_rewarded_house_video_left_early_asks_first_then_counts_as_skipped()
    {
        var video = HouseVideo(30f);
        var answers = new List<bool>();
        var ends = 0;
        var popups = new List<IPopupData>();
        Popup.OnShowPopupEvent += popups.Add;
        video.onEnd.AddListener(() => ends++);
        manager.ShowRewardedAd(answers.Add);
        Assert.True(test.World.Audio.Paused);
        test.Host.RunFor(10);
        // 30 seconds of video less 10 played leaves 20.
        Assert.Equal("20", video.countdownText!.Text);

        // Closing a running rewarded video only raises the warning, and the video stays active.
        // SkipVideo is what ends it, answers false and resumes the audio.
        video.Close();
        Assert.True(video.skipWarningPopup!.ActiveSelf);
        Assert.True(video.SceneObject.ActiveSelf);
        video.SkipVideo();

        Assert.Equal([false], answers);
        Assert.Equal(1, ends);
        Assert.False(video.SceneObject.ActiveSelf);
        Assert.False(test.World.Audio.Paused);
        // The popup is looked for after one more step, whereas the answer, end event and audio are
        // checked before it.
        test.Host.Step();
        Assert.Contains(video.skippedVideoPopup!, popups);
    }

    [Fact]
    public void A_rewarded_house_video_watched_to_the_end_earns_once_and_a_playback_error_never_does()
    {
        var video = HouseVideo(3f);
        var answers = new List<bool>();
        manager.ShowRewardedAd(answers.Add);
        test.Host.RunFor(3.1);
        Assert.True(video.EndCardShowing);
        video.Close();
        // The second close must not answer again, or one viewing would pay twice.
        video.Close();
        Assert.Equal([true], answers);

        // Refusing playback stands for a playback error: the end card appears at once, but closing
        // it answers false because nothing was watched.
        video.videoPlayer!.canPlay = _ => false;
        manager.ShowRewardedAd(answers.Add);
        Assert.True(video.EndCardShowing);
        video.Close();
        Assert.Equal([true, false], answers);
    }

    [Fact]
    public void A_skippable_house_video_shows_its_end_card_when_left_and_closing_reports_an_interstitial_close()
    {
        var video = HouseVideo(30f);
        var closed = 0;
        AdNetworkManager.OnAdClosed += () => closed++;
        manager.ShowInterstitial();
        Assert.True(video.isSkippable);
        test.Host.RunFor(2);
        // The first close jumps to the end card and reports nothing. Only the second close, from
        // the end card, raises the closed event and frees the screen.
        video.Close();
        Assert.True(video.EndCardShowing);
        Assert.Equal(0, closed);
        video.Close();
        Assert.Equal(1, closed);
        Assert.False(manager.IsShowingFullScreen);
    }

    [Fact]
    public void A_house_video_with_nothing_to_show_answers_the_rewarded_caller()
    {
        var video = HouseVideo(5f);
        video.offlineAdsData!.offlineAdsInfo = [];
        var answers = new List<bool>();
        // No callback is waiting yet, so this call only has to get through an empty list without
        // throwing. The second call has one, which must hear false rather than wait forever.
        video.OnShowOfflineVideoAds(false);
        manager.rewardedAdCallback = answers.Add;
        video.OnShowOfflineVideoAds(false);
        Assert.Equal([false], answers);
        Assert.False(video.SceneObject.ActiveSelf);
    }
}
