/*
 * Assembles the advertising objects for a run, the shop and the menu, and wires them to the shared
 * manager, criteria and texts in GameAds. BuildRun creates the interstitial, rewarded and banner
 * components and gives them to the RunAds it returns. BuildShop puts a native strip and a house
 * card under one selector and adds the button for buying. The methods only create objects, set
 * fields and attach listeners; the components act later. GameAds must be set up first, because its
 * values are read into the components' fields during the build.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Events;
using Tallowick.Localization;
using Tallowick.Monetization;

/// <summary>Places the advertisements in the scenes: around a run, in the shop, and the menu's way to the consent choice.</summary>
public static class AdPlacementsBuilder
{
    /// <summary>Where the coins offer sits on the end screen: above the banner strip, below the end-of-run card.</summary>
    public static readonly Vector2 RewardButtonPosition = new(0, 330);
    public static readonly Vector2 RewardButtonSize = new(880, 150);

    /// <summary>The shop's advertisement row, between the last item and the message line.</summary>
    public const float ShopRowY = 335f;
    /// <summary>
    /// Used for the row's size and for the scale of the strips inside it, so the two stay matched.
    /// </summary>
    public const float ShopStripScale = 0.68f;
    public static readonly Vector2 NoAdsButtonSize = new(300, 102);

    public static RunAds BuildRun(Scene scene, GameScreens screens, IPoints? coins, GlobalEvent? failEvent, GlobalEvent? startEvent)
    {
        var manager = GameAds.Manager;
        var placements = scene.CreateObject("Run Ads");
        var interstitial = placements.AddComponent<InterstitialAds>();
        interstitial.adManager = manager;
        // Interstitials follow criteria of their own, while the rewarded video and the banner
        // share GameAds.Shown.
        interstitial.adsCriteria = GameAds.BetweenRuns;
        var rewarded = placements.AddComponent<RewardedVideoAds>();
        rewarded.adsManager = manager;
        rewarded.videoAdsCriteria = GameAds.Shown;

        // The house strip belongs to the screens object, not to the "Run Ads" object that carries
        // the components.
        var house = BuildHouseStrip(screens.SceneObject, "House Banner");
        AdSurface.Place(UiRect.Of(house.SceneObject), BannerSize.Banner, AdPosition.Bottom);
        // Starts hidden; the banner component receives it below as its offline object.
        house.SceneObject.SetActive(false);
        var banner = placements.AddComponent<AdNetworkBanner>();
        banner.adMobManager = manager;
        banner.adUnitId = GameAds.BANNER_AD_UNIT;
        banner.adsCriteria = GameAds.Shown;
        banner.offlineAdsObject = house.SceneObject;

        var ads = placements.AddComponent<RunAds>();
        ads.interstitial = interstitial;
        ads.rewarded = rewarded;
        ads.banner = banner;
        ads.coins = coins;
        ads.screens = screens;
        ads.failEvent = failEvent;
        ads.startEvent = startEvent;
        // Without a fail panel no offer is built, and the rewardButton field is left as it was.
        if (screens.failPanel is { } fail)
        {
            // The button receives finished text instead of a key, because the number of coins has
            // to be put into it first.
            var text = Localization.Get("AD_WATCH_FOR_COINS", null, GameAds.REWARD_COINS);
            var button = UiBuild.Button(fail.SceneObject, "Watch For Coins", text, UiBuild.Bottom, RewardButtonPosition, RewardButtonSize, Palette.Gold, Palette.UiAccentText);
            // Inactive objects are searched too, so the label is found even while the panel is
            // hidden. The code relies on the button having one.
            var label = button.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!;
            label.Wrap = false;
            label.BestFit = true;
            // The click only starts the video; the coins to pay into were handed to RunAds above.
            button.OnClick.AddListener(rewarded.StartRewardedVideo);
            ads.rewardButton = button.SceneObject;
        }

        return ads;
    }

    /// <summary>The shop's row: a native advertisement (a house card until one arrives) and "No ads".</summary>
    public static void BuildShop(CustomizationScreen shop, IPoints? coins)
    {
        // Looks for the child named "Panel" under the shop's panel. If either is missing, the shop
        // gets neither the advertisement row nor the "No Ads" button.
        if (shop.panel?.SceneObject.Transform.Find("Panel")?.SceneObject is not { } card)
        {
            return;
        }

        // Row and button share ShopRowY and are moved apart sideways, the row to -160 and the
        // button to 340.
        var row = UiBuild.Rect(card, "Shop Ads", UiBuild.Bottom, new Vector2(-160, ShopRowY), new Vector2(AdSurface.BannerUnits.X * ShopStripScale, AdSurface.BannerUnits.Y * ShopStripScale));
        var selector = row.AddComponent<AdDisplaySelector>();
        selector.adsManager = GameAds.Manager;
        selector.adsCriteria = GameAds.Shown;

        var nativeStrip = AdSurfaceBuilder.BuildStrip(row, "Native Ad");
        Shrink(nativeStrip.Root);
        var native = nativeStrip.Root.AddComponent<AdNetworkNativeAds>();
        native.adMobManager = GameAds.Manager;
        native.adUnitId = GameAds.NATIVE_AD_UNIT;
        // The link runs both ways: the native advertisement knows its selector here, and the
        // selector lists it below.
        native.adDisplaySelector = selector;
        native.adImage = nativeStrip.Art;
        native.title = nativeStrip.Title;
        native.body = nativeStrip.Message;
        native.callToAction = nativeStrip.CallToAction;

        var houseCard = BuildHouseStrip(row, "House Card");
        Shrink(houseCard.SceneObject);
        // The native advertisement is listed before the house card. Shrink centres both in the
        // row, so they occupy the same place.
        selector.adDisplays = [native, houseCard];

        // Created without text; the label is handed to NoAdsButton below.
        var noAds = UiBuild.Button(card, "No Ads", string.Empty, UiBuild.Bottom, new Vector2(340, ShopRowY), NoAdsButtonSize, Palette.UiSoft, Palette.UiShadow);
        var buyer = noAds.SceneObject.AddComponent<NoAdsButton>();
        buyer.coins = coins;
        buyer.shop = shop;

        buyer.button = noAds;
        buyer.label = noAds.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        buyer.label!.BestFit = true;
        noAds.OnClick.AddListener(buyer.TryBuy);
    }

    /// <summary>The menu's "Ads" button beside "Rotate": the consent notice again, to change the choice.</summary>
    public static void BuildMenuButton(SceneObject startPanel)
    {
        var ads = UiBuild.Button(startPanel, "Ads", "STR_ADS", new Vector2(0, 0), new Vector2(370, 40), new Vector2(260, 110), Palette.UiSoft, Palette.UiShadow);
        var label = ads.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!;
        label.BestFit = true;
        label.Wrap = false;
        // The surface is looked up at the click, not during the build, so it may be created later;
        // while there is none, the click does nothing.
        ads.OnClick.AddListener(() => AdSurface.Current?.ShowConsent());
    }

    /// <summary>
    /// Shared by the run's banner and the shop, so both draw on the same house data and
    /// translation. It returns the component, through which callers reach the strip's object.
    /// </summary>
    private static OfflineAds BuildHouseStrip(SceneObject parent, string name)
    {
        var strip = AdSurfaceBuilder.BuildStrip(parent, name);
        var card = strip.Root.AddComponent<OfflineAds>();
        card.offlineAdsData = GameAds.House;
        card.translate = GameAds.Translate;
        card.adImageBanner = strip.Art;
        card.titleText = strip.Title;
        card.messageText = strip.Message;
        return card;
    }

    /// <summary>
    /// Scales the strip as a whole, so its texts and inner offsets shrink together instead of being
    /// laid out anew. Centred anchors and pivot make it shrink around the middle of the row, whose
    /// size uses the same factor.
    /// </summary>
    private static void Shrink(SceneObject strip)
    {
        var rect = UiRect.Of(strip);
        rect.AnchorMin = UiBuild.Centre;
        rect.AnchorMax = UiBuild.Centre;
        rect.Pivot = UiBuild.Centre;
        rect.AnchoredPosition = Vector2.Zero;
        strip.Transform.LocalScale = new Vector2(ShopStripScale, ShopStripScale);
    }
}
