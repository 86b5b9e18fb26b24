using Engine.Scenes;
using Engine.UI;
using Tallowick.Monetization;

/// <summary>Says on the consent notice what the player chose before, when the notice is opened again.</summary>
public sealed class ConsentState : Component
{
    public UiText? label;

    protected override void OnEnable()
    {
        if (label is not null)
        {
            label.Text = !GDPRDisclaimer.ConsentAsked ? string.Empty
                : GameAds.Translate(GDPRDisclaimer.ConsentGiven ? "AD_CONSENT_STATE_ON" : "AD_CONSENT_STATE_OFF");
        }
    }
}
