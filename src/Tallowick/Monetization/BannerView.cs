namespace Tallowick.Monetization;

/// <summary>A banner of the ad network for one ad unit, size and screen position; it shows itself once loaded.</summary>
public abstract class BannerView(string adUnitId, BannerSize size, AdPosition position)
{
    public string AdUnitId { get; } = adUnitId;

    public BannerSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public abstract void LoadAd(AdRequest request);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();

    /// <summary>The banner's height on screen in pixels (0 before it is laid out).</summary>
    public abstract float GetHeightInPixels();

    protected void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    protected void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));

    protected void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    protected void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    protected void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
