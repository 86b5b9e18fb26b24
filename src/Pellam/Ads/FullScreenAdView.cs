using Engine.Scenes;
using Engine.UI;
using Tallowick.Localization;
using Tallowick.Monetization;

/// <summary>
/// A network advertisement over the whole window: its animated piece, texts, a countdown and the close
/// button, which appears when the countdown ends. A rewarded advertisement earns its reward when the
/// countdown ends, before it can be closed; an interstitial may be closed then.
/// </summary>
public sealed class FullScreenAdView : Component, IFrameUpdate
{
    /// <summary>Seconds a piece runs when its creative names none.</summary>
    public const float DEFAULT_DURATION = 5f;

    public AdPiece? piece;
    public UiText? titleText;
    public UiText? messageText;
    public UiText? countdownText;
    public Button? closeButton;
    public Button? callToAction;

    private FullScreenAdSession? session;
    private bool rewarded;
    private float duration;
    private float elapsed;
    private int shownSecond = -1;

    public bool Showing => session is not null;

    public bool CanClose => closeButton is { SceneObject.ActiveSelf: true };

    public void Present(AdCreative creative, bool isRewarded, FullScreenAdSession adSession)
    {
        session?.Closed();
        session = adSession;
        rewarded = isRewarded;
        duration = creative.Duration > 0 ? creative.Duration : DEFAULT_DURATION;
        elapsed = 0;
        shownSecond = -1;
        titleText?.Text = creative.Title;
        messageText?.Text = creative.Message;
        if (callToAction?.SceneObject.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
        {
            label.Text = creative.CallToAction.Length > 0 ? creative.CallToAction : Localization.Get("AD_OPEN_SHOP");
        }

        piece?.Begin(AdPiece.CanPlay(creative.Animation) ? creative.Animation : AdPiece.SLEIGH_RIDE, AdArt.Resolve(creative.Art));
        closeButton?.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        adSession.Opened();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (session is not { } current || !CanClose)
        {
            return;
        }

        session = null;
        SceneObject.SetActive(false);
        current.Closed();
    }

    public void Click() => session?.Clicked();

    public void OnFrame()
    {
        if (session is not { } current || CanClose)
        {
            return;
        }

        elapsed += World.Time.UnscaledDeltaTime;
        var left = (int)MathF.Ceiling(duration - elapsed);
        if (left <= 0)
        {
            if (rewarded)
            {
                current.Earned();
                countdownText?.Text = Localization.Get("AD_REWARD_EARNED");
            }
            else
            {
                countdownText?.Text = string.Empty;
            }

            closeButton?.SceneObject.SetActive(true);
            return;
        }

        if (left != shownSecond && countdownText is not null)
        {
            shownSecond = left;
            countdownText.Text = Localization.Get(rewarded ? "AD_REWARD_IN" : "AD_CLOSE_IN", null, left);
        }
    }
}
