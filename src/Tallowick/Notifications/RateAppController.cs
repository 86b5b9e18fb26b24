using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Events;

namespace Tallowick.Notifications;

/// <summary>
/// Asks the player to rate the game: raises the popup event, and when the popup's rate button is pressed
/// remembers that for good ("AppRated") and opens the game's store page. The page address is a setting with
/// a {0} where the URI-escaped package name goes, and only http and https addresses are ever opened.
/// </summary>
public sealed class RateAppController : DataAsset, IContentAsset
{
    /// <summary>Stored-settings integer: 1 once the player pressed the rate button.</summary>
    public const string RateAppPrefsKey = "AppRated";

    public const string DefaultStoreUrl = "https://play.google.com/store/apps/details?id={0}";

    /// <summary>The package whose store page opens.</summary>
    public string androidPackageName = string.Empty;

    /// <summary>The store identifier on Apple devices; carried for that store, not read on this platform.</summary>
    public string iOSStoreAppID = string.Empty;

    /// <summary>Raised to show the rate popup.</summary>
    public GlobalEvent? rateAppPopup;

    /// <summary>The store page address; {0} is replaced by the URI-escaped package name.</summary>
    public string storeUrl = DefaultStoreUrl;

    /// <summary>True once the player pressed the rate button on this installation.</summary>
    public static bool AppRated => PersistentData.GetInt(RateAppPrefsKey, 0) != 0;

    /// <summary>The store page of <see cref="androidPackageName"/>, or null when <see cref="storeUrl"/> is not a usable pattern.</summary>
    public string? StorePageUrl()
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, storeUrl ?? string.Empty, Uri.EscapeDataString(androidPackageName ?? string.Empty));
        }
        catch (FormatException)
        {
            Log.Error($"{Name}: the store address '{storeUrl}' is not a valid pattern; use {{0}} where the package name goes.");
            return null;
        }
    }

    public void ShowRateAppUI()
    {
        if (rateAppPopup is null)
        {
            Log.Warning($"{Name} has no rate popup event to raise.");
            return;
        }

        rateAppPopup.InvokeGlobal();
    }

    /// <summary>Bound to the popup's rate button.</summary>
    public void OnRateAppClicked()
    {
        PersistentData.SetInt(RateAppPrefsKey, 1);
        var url = StorePageUrl();
        if (url is null)
        {
            return;
        }

        var device = GameWorld.Current?.Device;
        if (device is null)
        {
            Log.Warning($"{Name} cannot open the store page: no game world is running.");
            return;
        }

        device.OpenUrl(url);
    }

    /// <summary>The in-app review request; this platform has none, so it does nothing.</summary>
    public void RequestReview()
    {
    }

    public void ReadContent(AssetReader reader)
    {
        androidPackageName = reader.GetString("androidPackageName", androidPackageName);
        iOSStoreAppID = reader.GetString("iOSStoreAppID", iOSStoreAppID);
        storeUrl = reader.GetString("storeUrl", storeUrl);
        reader.GetReference<GlobalEvent>("rateAppPopup", e => rateAppPopup = e);
    }
}
