/*
 * Requests a native fill on a background task, then resolves its pictures on the main thread and
 * wraps them in a NativeAd posted to the loaded event. The loader keeps no fill, so each LoadAd
 * call makes its own request and ad.
 */
using Engine.Rendering;

namespace Tallowick.Monetization;

/// <summary>Loads native ads of the game's ad network; their pictures are the game's own art named by the creative.</summary>
internal sealed class NetworkNativeAdLoader(AdNetworkClient network, string adUnitId) : NativeAdLoader(adUnitId)
{
    public override void LoadAd(AdRequest request)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                var filled = await network.RequestFillAsync(AdNetworkClient.FORMAT_NATIVE, AdUnitId, request).ConfigureAwait(false);
                AdNetworkClient.RunOnMainThread(() =>
                {
                    var presenter = network.Presenter;
                    // Without a presenter the pictures are null, but the ad is still built and
                    // reported as loaded.
                    var image = presenter?.ResolveArt(filled.Creative.Art);
                    // Art "gift:Bauble" is looked up as "gift:Bauble#icon"; when that gives
                    // nothing, the main picture doubles as the icon.
                    var icon = presenter?.ResolveArt(filled.Creative.Art + "#icon") ?? image;
                    // Both delegates capture this fill, so ads from several loads each report
                    // their own token.
                    var ad = new NativeAd(
                        filled.Creative,
                        image is null ? [] : new Sprite[] { image },
                        icon,
                        presenter?.ResolveArt("adchoices"),
                        () => network.RecordClick(filled.Token, filled.Creative),
                        () => _ = Impression(filled.Token));
                    network.Callbacks.Post(() => RaiseLoaded(ad));
                });
            }
            catch (AdNetworkException exception)
            {
                network.Callbacks.Post(() => RaiseFailedToLoad(exception.Message));
            }
        });
    }

    private async Task Impression(string token)
    {
        try
        {
            await network.RecordImpressionAsync(token).ConfigureAwait(false);
        }
        catch (AdNetworkException)
        {
            // An uncounted impression changes nothing the player sees.
        }
    }
}
