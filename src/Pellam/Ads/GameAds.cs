using Engine.Core;
using Tallowick.Backend;
using Tallowick.Localization;
using Tallowick.Monetization;

/// <summary>
/// The game's advertising assets by name, and the connection of the ad manager to the game's ad network:
/// the service the program found (none plays house ads only), the player's language for the creatives'
/// texts, and the surface the advertisements are drawn on.
/// </summary>
public static class GameAds
{
    public const string ManagerAssetName = "(Ads) Ad Network";
    public const string HouseAssetName = "(Ads) House";
    public const string BetweenRunsAssetName = "(Ads) Between Runs";
    public const string ShownAssetName = "(Ads) Shown";
    public const string NoAdsAssetName = "(Ads) No Ads";
    public const string BANNER_AD_UNIT = "pellam-end-of-run-banner";
    public const string NATIVE_AD_UNIT = "pellam-shop-native";
    public const string RUNS_KEY = "Runs";

    /// <summary>Coins a watched rewarded video pays.</summary>
    public const int REWARD_COINS = 25;

    /// <summary>Coins "no ads" costs in the shop.</summary>
    public const int NO_ADS_PRICE = 300;

    private static AdNetworkClient? client;
    private static Uri? clientAddress;

    public static AdNetworkManager? Manager => GameContent.Find<AdNetworkManager>(ManagerAssetName);

    public static OfflineAdsData? House => GameContent.Find<OfflineAdsData>(HouseAssetName);

    public static BaseAdsCriteria? BetweenRuns => GameContent.Find<AdsCriteriaSelector>(BetweenRunsAssetName);

    public static BaseAdsCriteria? Shown => GameContent.Find<AdsCriteriaSelector>(ShownAssetName);

    public static BoolProfileValue? NoAds => Tallowick.Key.GetKey(NoAdsAssetName) as BoolProfileValue;

    public static string Translate(string key) => Localization.Get(key, key);

    /// <summary>Hands the manager the ad network at the service's address, drawing on <paramref name="surface"/>.</summary>
    public static void Connect(AdSurface surface)
    {
        if (Manager is not { } manager)
        {
            return;
        }

        if (House is { } house)
        {
            PaintHouseArtInBackground(house, surface.World.MainThread);
        }

        var address = BackendManager.ServiceAddress;
        if (address is null)
        {
            manager.network = null;
            return;
        }

        if (client is null || clientAddress != address)
        {
            client?.Dispose();
            client = new AdNetworkClient(address) { Language = static () => Localization.CurrentLanguage };
            clientAddress = address;
        }

        client.Presenter = surface;
        manager.network = client;
    }

    /// <summary>Paints the house ads' pictures on a worker and hands them to the ads on the main thread.</summary>
    private static void PaintHouseArtInBackground(OfflineAdsData house, MainThreadQueue mainThread) =>
        PaintedOffThread.Start(
            mainThread,
            "The house ads' pictures",
            () =>
            {
                for (var i = 0; i < house.offlineAdsInfo.Length; i++)
                {
                    AdArt.Resolve(house.offlineAdsInfo[i].art);
                    AdArt.Resolve(house.offlineAdsInfo[i].art + AdArt.ICON_SUFFIX);
                }

                return house;
            },
            AttachHouseArt); // painted and kept by now, so attaching takes no time

    /// <summary>Paints the house ads' pictures from their art names.</summary>
    public static void AttachHouseArt(OfflineAdsData house)
    {
        for (var i = 0; i < house.offlineAdsInfo.Length; i++)
        {
            var entry = house.offlineAdsInfo[i];
            var picture = AdArt.Resolve(entry.art);
            entry.imagePortrait = picture;
            entry.imageLandscape = picture;
            entry.imageSquare = picture;
            entry.imageBanner = picture;
            entry.icon = AdArt.Resolve(entry.art + AdArt.ICON_SUFFIX);
        }
    }
}
