using Engine.Scenes;
using Tallowick.Notifications;
using Tallowick.Timing;

/// <summary>Adds to a main scene the desktop reminder that the next free gift is ready, while the game is away.</summary>
public static class FreeGiftReminder
{
    public const int NOTIFICATION_ID = 1;
    public const string TITLE_KEY = "STR_FREE_GIFT_READY_TITLE";
    public const string BODY_KEY = "STR_FREE_GIFT_READY_BODY";

    public static void Build(Scene scene)
    {
        if (GameContent.Find<DateTimeTimer>(FreeGiftCornerBuilder.TimerAssetName) is not { } timer)
        {
            return;
        }

        var reminder = scene.CreateObject("Free Gift Reminder").AddComponent<DateTimeTimerLocalNotification>();
        reminder.dateTimeTimer = timer;
        reminder.notificationTitleStringId = TITLE_KEY;
        reminder.notificationBodyStringId = BODY_KEY;
        reminder.notificationId = NOTIFICATION_ID;
    }
}
