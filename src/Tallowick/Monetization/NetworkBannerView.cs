/*
 * Requests a banner fill on a background task, then continues on the main thread, where the result
 * is stored and drawn. The fields have no lock, so Show, Hide and Destroy belong on that thread
 * too. A stored fill outlives Hide, which lets Show draw it again without a new request. Events
 * are posted to the network's callbacks rather than raised in place.
 */
namespace Tallowick.Monetization;

/// <summary>A banner of the game's ad network: loaded, then drawn by the presenter until hidden or destroyed.</summary>
internal sealed class NetworkBannerView(AdNetworkClient network, string adUnitId, BannerSize size, AdPosition position)
    : BannerView(adUnitId, size, position)
{
    private AdFill? fill;
    private bool hidden;
    private bool destroyed;
    private bool impressionSent;

    public override void LoadAd(AdRequest request)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                var filled = await network.RequestFillAsync(AdNetworkClient.FORMAT_BANNER, AdUnitId, request).ConfigureAwait(false);
                AdNetworkClient.RunOnMainThread(() =>
                {
                    // Destroy may have run while the request was in flight; keeping the fill then
                    // would put a destroyed banner back on screen. The loaded event is dropped as
                    // well.
                    if (destroyed)
                    {
                        return;
                    }

                    fill = filled;
                    // A banner hidden during loading still reports that it loaded, but waits for
                    // Show before it is drawn.
                    if (!hidden)
                    {
                        Present();
                    }

                    network.Callbacks.Post(RaiseLoaded);
                });
            }
            catch (AdNetworkException exception)
            {
                network.Callbacks.Post(() => RaiseFailedToLoad(exception.Message));
            }
        });
    }

    public override void Show()
    {
        hidden = false;
        if (fill is not null && !destroyed)
        {
            Present();
        }
    }

    public override void Hide()
    {
        hidden = true;
        network.Presenter?.HideBanner(this);
    }

    public override void Destroy()
    {
        destroyed = true;
        fill = null;
        network.Presenter?.HideBanner(this);
    }

    public override float GetHeightInPixels() => fill is null ? 0f : network.Presenter?.BannerHeightPixels(Size) ?? 0f;

    private void Present()
    {
        // The local copy keeps the click callback on the token and creative that were drawn, even
        // after the field is cleared. Without a presenter, the impression stays unsent for a later
        // call.
        if (fill is not { } shown || network.Presenter is not { } presenter)
        {
            return;
        }

        presenter.ShowBanner(this, shown.Creative, Size, Position, () =>
        {
            network.RecordClick(shown.Token, shown.Creative);
            network.Callbacks.Post(RaiseOpening);
            network.Callbacks.Post(RaiseLeavingApplication);
        });
        if (!impressionSent)
        {
            // Set before the report starts, so hiding and showing the banner again sends no second
            // one, even while the first is pending.
            impressionSent = true;
            _ = RecordImpression(shown.Token);
        }
    }

    private async Task RecordImpression(string token)
    {
        try
        {
            await network.RecordImpressionAsync(token).ConfigureAwait(false);
        }
        catch (AdNetworkException)
        {
            // A banner that could not report its impression keeps showing; the network simply does not count it.
        }
    }
}
