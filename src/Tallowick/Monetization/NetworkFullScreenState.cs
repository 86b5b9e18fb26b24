/*
 * Keeps at most one fill behind a lock, because loads finish on a background task while other
 * calls may come from elsewhere. Load empties the slot and refills it; Show takes the fill out,
 * reports the impression, and only then moves to the main thread to present. Callbacks are posted
 * outside the lock, so handlers can call back into this object.
 */
namespace Tallowick.Monetization;

/// <summary>
/// Loading and showing one full-screen ad of the game's ad network, shared by its interstitial and its
/// rewarded ad: a fill and creative per load, the impression when shown (a refusal fails the show), and
/// the piece drawn by the presenter. Every event is raised on the network's callback thread.
/// </summary>
internal sealed class NetworkFullScreenState(AdNetworkClient network, string format, string adUnitId)
{
    private readonly object gate = new();
    private AdFill? fill;
    private bool loading;
    private bool destroyed;

    public bool IsLoaded
    {
        get
        {
            lock (gate)
            {
                return fill is not null && !destroyed;
            }
        }
    }

    public void Load(AdRequest request, Action onLoaded, Action<string> onFailed)
    {
        lock (gate)
        {
            // A call during a pending load, or after Destroy, returns without invoking either
            // callback.
            if (loading || destroyed)
            {
                return;
            }

            loading = true;
            // Dropping the old fill before the request makes IsLoaded false at once, and a failed
            // load leaves no ad behind.
            fill = null;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                var filled = await network.RequestFillAsync(format, adUnitId, request).ConfigureAwait(false);
                lock (gate)
                {
                    loading = false;
                    if (destroyed)
                    {
                        return;
                    }

                    fill = filled;
                }

                network.Callbacks.Post(onLoaded);
            }
            catch (AdNetworkException exception)
            {
                // Cleared before the failure is posted; otherwise a handler that retries at once
                // could be turned away as still loading.
                lock (gate)
                {
                    loading = false;
                }

                network.Callbacks.Post(() => onFailed(exception.Message));
            }
        });
    }

    /// <summary>Shows the loaded ad once; the ad is used up whatever happens.</summary>
    public void Show(bool rewarded, Action onOpening, Action onEarned, Action onClosed, Action onLeaving, Action<string> onFailedToShow)
    {
        AdFill? shown;
        lock (gate)
        {
            // Reading and clearing under one lock means that of two competing Show calls only one
            // gets the fill; the other hears that the ad is not loaded.
            shown = destroyed ? null : fill;
            fill = null;
        }

        if (shown is null)
        {
            network.Callbacks.Post(() => onFailedToShow("The ad is not loaded"));
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                // Awaited before anything is drawn, so a refused impression ends the show here.
                // The fill has already left the slot and is not put back.
                await network.RecordImpressionAsync(shown.Token).ConfigureAwait(false);
            }
            catch (AdNetworkException exception)
            {
                network.Callbacks.Post(() => onFailedToShow(exception.Message));
                return;
            }

            AdNetworkClient.RunOnMainThread(() =>
            {
                if (network.Presenter is not { } presenter)
                {
                    network.Callbacks.Post(() => onFailedToShow("Nothing can show the ad"));
                    return;
                }

                // The session works from the local fill, so a click reports the right token even
                // if a new Load has refilled the slot meanwhile.
                var session = new FullScreenAdSession(
                    () => network.Callbacks.Post(onOpening),
                    () => network.Callbacks.Post(onEarned),
                    () => network.Callbacks.Post(onClosed),
                    () =>
                    {
                        network.RecordClick(shown.Token, shown.Creative);
                        network.Callbacks.Post(onLeaving);
                    });
                presenter.PresentFullScreen(shown.Creative, rewarded, session);
            });
        });
    }

    public void Destroy()
    {
        // Stops later loads and shows, and makes a pending load discard its fill. A show that has
        // already taken its fill carries on.
        lock (gate)
        {
            destroyed = true;
            fill = null;
        }
    }
}
