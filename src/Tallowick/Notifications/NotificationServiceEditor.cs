using Engine.Logging;

namespace Tallowick.Notifications;

/// <summary>The notification service where the device has none: every call is a log line.</summary>
public sealed class NotificationServiceEditor : INotificationService
{
    public void ScheduleLocalNotification(string id, DateTime fireDate, string title, string alertBody) =>
        Log.Info("ScheduleLocalNotification, id: " + id + ", fireDate: " + NotificationText.Date(fireDate) + ", title: " + title + ", alertBody: " + alertBody);

    public void ClearLocalNotifications() => Log.Info("ClearLocalNotifications");

    public void RemoveLocalNotification(string id) => Log.Info("RemoveLocalNotification, id: " + id);
}
