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
    public RateAppController? controller;
    public Popup? popup;
    private EventHandlerBasic? handler;

    protected override void OnCreate()
    {
        if (controller?.rateAppPopup is not { } request)
        {
            return;
        }

        handler = new EventHandlerBasic { eventKey = request };
        handler.Initialize(SceneObject, _ => Ask());
    }

    protected override void OnDestroy()
    {
        handler?.Destroy();
        handler = null;
    }

    public void Ask()
    {
        if (popup is null || controller is null)
        {
            return;
        }

        popup.Show(GameScreens.Translate("STR_RATE_TITLE"), GameScreens.Translate("STR_RATE_MESSAGE"), null, null, controller.OnRateAppClicked, static () => { }, null);
    }
}
