using Engine.Logging;
using Engine.Scenes;
using Tallowick.Timing;

namespace Tallowick.Notifications;

/// <summary>
/// Reminds the player that a timed reward is ready: when the game goes to the background (minimised or no
/// longer focused) with time left on <see cref="dateTimeTimer"/>, one notification is scheduled for the
/// moment the timer runs out; when the game comes back, the shown notifications are cleared and this
/// component's pending one is cancelled (another component's is left alone).
/// </summary>
public sealed class DateTimeTimerLocalNotification : Component, IApplicationEvents
{
    /// <summary>The wall-clock timer whose remaining time decides when to notify.</summary>
    public DateTimeTimer? dateTimeTimer;

    /// <summary>Localisation id of the notification's title.</summary>
    public string notificationTitleStringId = string.Empty;

    /// <summary>Localisation id of the notification's text.</summary>
    public string notificationBodyStringId = string.Empty;

    /// <summary>The notification's id, unique per component.</summary>
    public int notificationId;

    /// <summary>The service notifications go through; the device's own is taken at start when none is set.</summary>
    public INotificationService? notificationService;

    private bool inBackground;

    public void OnApplicationPause(bool paused) => OnBackground(paused);

    public void OnApplicationFocus(bool focused) => OnBackground(!focused);

    /// <summary>Clears the shown notifications and cancels this component's pending one.</summary>
    public void Clear()
    {
        if (notificationService is not { } service)
        {
            return;
        }

        service.ClearLocalNotifications();
        service.RemoveLocalNotification(NotificationText.Id(notificationId));
    }

    /// <summary>Schedules the notification for the moment the timer runs out, when it has time left.</summary>
    public void Schedule()
    {
        if (dateTimeTimer is not { } timer || notificationService is not { } service)
        {
            return;
        }

        var remaining = timer.TimeValue;
        if (remaining <= 0f)
        {
            return;
        }

        var title = Localization.Localization.Get(notificationTitleStringId);
        var body = Localization.Localization.Get(notificationBodyStringId);
        var fireDate = WallClock.UtcNow.ToLocalTime().AddSeconds(remaining);
        var id = NotificationText.Id(notificationId);
        service.ScheduleLocalNotification(id, fireDate, title, body);
        Log.Info("ScheduleLocalNotification, id: " + id + ", fireDate: " + NotificationText.Date(fireDate) + ", title: " + title + ", alertBody: " + body);
    }

    protected override void OnStart()
    {
        notificationService ??= NotificationServiceDesktop.For(SceneObject.World?.Device);
        Clear();
    }

    // Losing focus and being minimised often arrive together; one schedule and one clear per trip away.
    private void OnBackground(bool background)
    {
        if (background == inBackground)
        {
            return;
        }

        inBackground = background;
        if (background)
        {
            Schedule();
        }
        else
        {
            Clear();
        }
    }
}
