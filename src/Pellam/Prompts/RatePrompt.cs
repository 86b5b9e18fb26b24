using Engine.Scenes;
using Tallowick.Events;
using Tallowick.Notifications;
using Tallowick.UI;

/// <summary>
/// Answers the rate request: the popup asks the player, "Rate now" records the answer and opens the store
/// page, "Later" closes it (the request is not made again either way).
/// </summary>
public sealed class RatePrompt : Component
{
    public const string RATE_POPUP_NAME = "(Popup) Rate";

    public RateAppController? controller;
    public Popup? popup;

    /// <summary>The question, queued with the other popups so it never opens over one.</summary>
    public PopupBuilder? builder;
    private EventHandlerBasic? handler;

    protected override void OnCreate()
    {
        builder ??= Tallowick.Key.GetKey(RATE_POPUP_NAME) as PopupBuilder;
        builder?.confirmAction.AddListener(Rate);
        if (controller?.rateAppPopup is not { } request)
        {
            return;
        }

        handler = new EventHandlerBasic { eventKey = request };
        handler.Initialize(SceneObject, _ => Ask());
    }

    protected override void OnDestroy()
    {
        builder?.confirmAction.RemoveListener(Rate);
        handler?.Destroy();
        handler = null;
    }

    /// <summary>Queues the question; without its popup asset in the content, nothing is asked.</summary>
    public void Ask() => builder?.Show();

    private void Rate() => controller?.OnRateAppClicked();
}
