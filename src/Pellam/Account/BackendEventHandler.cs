using Engine.Core;
using Engine.Scenes;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.UI;

/// <summary>
/// Turns the backend's failures into popups: a failed call shows <see cref="errorPopupBuilder"/>, an account
/// that another player already owns <see cref="serviceAccountAlreadyClaimed"/>, any other sign-in failure
/// <see cref="generalAuthError"/>. A popup already waiting or showing is not queued again, so a run of
/// failures (the service gone) shows one popup, not one per call. <see cref="ShowPopup"/> queues any other
/// backend popup (a choice between the device's and the cloud's progress) the same way, and
/// <see cref="OnPlayerDataLoaded"/> hands restored cloud data to the scene. Its handlers go with it.
/// </summary>
public sealed class BackendEventHandler : Singleton<BackendEventHandler>
{
    public PopupBuilder? errorPopupBuilder;

    /// <summary>Runs when restored cloud data was written over the device's, for the scene to re-read it.</summary>
    public CallbackList onPlayerDataLoaded = new();

    public ServiceAccountProvider? serviceAccountProvider;
    public PopupBuilder? serviceAccountAlreadyClaimed;
    public PopupBuilder? generalAuthError;

    private Action<CallableError?>? onFunctionError;
    private Action? onAlreadyClaimed;
    private Action? onGeneralError;

    /// <summary>Queues <paramref name="popup"/> in the popup sequence unless it is already there; false when it was not queued.</summary>
    public static bool ShowPopup(PopupBuilder? popup)
    {
        if (popup is null || SequenceManager.Instance is not { } sequence)
        {
            return false;
        }

        if (sequence.queue.Contains(popup))
        {
            return false;
        }

        popup.Show();
        return true;
    }

    /// <summary>Runs <see cref="onPlayerDataLoaded"/>; the cloud data's owner calls it after a restore.</summary>
    public void OnPlayerDataLoaded() => onPlayerDataLoaded.Invoke();

    protected override void OnStart()
    {
        onFunctionError = _ => ShowPopup(errorPopupBuilder);
        onAlreadyClaimed = () => ShowPopup(serviceAccountAlreadyClaimed);
        onGeneralError = () => ShowPopup(generalAuthError);
        CloudFunction.OnFunctionError.AddListener(onFunctionError);
        serviceAccountProvider?.OnAccountAlreadyClaimed.AddListener(onAlreadyClaimed);
        serviceAccountProvider?.OnGeneralAuthError.AddListener(onGeneralError);
    }

    protected override void OnDestroy()
    {
        if (onFunctionError is not null)
        {
            CloudFunction.OnFunctionError.RemoveListener(onFunctionError);
        }

        if (onAlreadyClaimed is not null)
        {
            serviceAccountProvider?.OnAccountAlreadyClaimed.RemoveListener(onAlreadyClaimed);
        }

        if (onGeneralError is not null)
        {
            serviceAccountProvider?.OnGeneralAuthError.RemoveListener(onGeneralError);
        }

        onFunctionError = null;
        onAlreadyClaimed = null;
        onGeneralError = null;
        base.OnDestroy();
    }
}
