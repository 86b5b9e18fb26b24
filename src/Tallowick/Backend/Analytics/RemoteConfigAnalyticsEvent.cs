using Engine.Scenes;

namespace Tallowick.Backend.Analytics;

/// <summary>
/// Reports the remote value of <see cref="configKey"/> once after every sign-in, as soon as the remote
/// configuration is active. Its two handlers are registered once for the object's life (not again at each
/// sign-in, which would send the event once more every time) and removed with it.
/// </summary>
public sealed class RemoteConfigAnalyticsEvent : Component
{
    public AnalyticsEventTracker? eventTracker;

    public string configKey = string.Empty;

    /// <summary>The value last reported, read by the tracker's parameter.</summary>
    public string value = string.Empty;

    private Action<bool>? onLogin;
    private Action? onActivated;
    private bool pending;

    protected override void OnStart()
    {
        onLogin = _ => OnLogin();
        onActivated = OnActivated;
        AccountManager.RegisterOnAccountLoginEvent(onLogin);
        RemoteConfigManager.RegisterOnActivateEvent(onActivated);
    }

    protected override void OnDestroy()
    {
        AccountManager.UnregisterOnAccountLoginEvent(onLogin);
        RemoteConfigManager.UnregisterOnActivateEvent(onActivated);
        onLogin = null;
        onActivated = null;
    }

    private void OnLogin()
    {
        pending = true;
        if (RemoteConfigManager.IsActivated)
        {
            OnActivated();
        }
    }

    private void OnActivated()
    {
        if (!pending)
        {
            return;
        }

        pending = false;
        value = RemoteConfigManager.GetString(configKey);
        eventTracker?.TriggerEvent();
    }
}
