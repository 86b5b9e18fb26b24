namespace Tallowick.Notifications;

/// <summary>Local notifications: one scheduled for a time, removed by id, and the shown ones cleared.</summary>
public interface INotificationService
{
    /// <summary>Schedules a notification at <paramref name="fireDate"/> (local time); <paramref name="id"/> is decimal text.</summary>
    void ScheduleLocalNotification(string id, DateTime fireDate, string title, string alertBody);

    /// <summary>Clears the notifications already shown.</summary>
    void ClearLocalNotifications();

    /// <summary>Cancels the pending notification with <paramref name="id"/>, if there is one.</summary>
    void RemoveLocalNotification(string id);
}
