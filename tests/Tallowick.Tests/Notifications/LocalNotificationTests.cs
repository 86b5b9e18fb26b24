/*
 * Checks how a timer's remaining time becomes a reminder when the game is paused, and how
 * returning clears it. AddReminder builds a timer with its component; ApplicationPause(true) then
 * schedules, and ApplicationPause(false) cancels what is pending and closes what was shown. Two
 * tests talk to a notification daemon on a private bus and read what it recorded, while the others
 * use a notifier that fails, or none, and look at the pending count or the log. WallClock.Current
 * must be set before AddReminder, which works out the timer's stored time from it.
 */
using Engine.Device;
using Engine.Logging;
using Tallowick.Notifications;
using Tallowick.Tests.Support;
using Tallowick.Tests.Timing;
using Tallowick.Timing;

namespace Tallowick.Tests.Notifications;

using Localization = Tallowick.Localization.Localization;

public sealed class LocalNotificationTests
{
    private static readonly DateTime Start = new(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);

    // A loaded machine can take seconds to pass a message through the bus.
    private static readonly TimeSpan BusyMachineTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The fraction is dropped, not rounded: 90.7 seconds give 90,000 ms and 0.9 gives 0. A date in
    /// the past keeps its sign, so -5 gives -5,000.
    /// </summary>
    [Theory]
    [InlineData(90.7, 90_000)]
    [InlineData(0.9, 0)]
    [InlineData(-5, -5_000)]
    public void The_wait_is_whole_seconds_to_the_fire_date(double secondsAhead, long expected)
    {
        var now = new DateTime(2026, 12, 24, 19, 0, 0, DateTimeKind.Local);

        Assert.Equal(expected, NotificationServiceDesktop.DelayMilliseconds(now.AddSeconds(secondsAhead), now));
    }

    [Fact]
    public async Task Going_to_the_background_with_time_left_shows_the_reminder_on_the_desktop_when_the_timer_runs_out()
    {
        // Start skips the test when no bus can run. The using variables are disposed in reverse
        // order, so the bus outlives the daemon and the notifier connected to it.
        using var bus = PrivateSessionBus.Start();
        using var daemon = await TestNotificationDaemon.StartAsync(bus.Address);
        using var notifier = new FreedesktopNotifier(bus.Address, "Pellam", BusyMachineTimeout);
        using var test = new TestWorld();
        test.World.Device.Notifier = notifier;
        test.StartGame();
        var clock = new ManualWallClock(Start);
        WallClock.Current = clock;
        // With the fraction dropped, 1.5 seconds mean a wait of one second, which keeps the test
        // short.
        var reminder = AddReminder(test, id: 7, secondsLeft: 1.5f);

        test.World.ApplicationFocus(false);
        test.World.ApplicationPause(true);

        // The request crosses the bus asynchronously, so the test polls the daemon instead of
        // asserting straight after the pause.
        Assert.True(await daemon.WaitUntilAsync(d => d.Shown.Count == 1), "the desktop was never asked to show the reminder");
        var shown = Assert.Single(daemon.Shown);
        Assert.Equal("Pellam", shown.App);
        Assert.Equal(("STR_CONFIRM", "STR_CANCEL"), (reminder.notificationTitleStringId, reminder.notificationBodyStringId));
        // The desktop must receive the localized texts, not the string ids the component holds.
        Assert.Equal((Localization.Get("STR_CONFIRM"), Localization.Get("STR_CANCEL")), (shown.Title, shown.Body));

        test.World.ApplicationPause(false);
        test.World.ApplicationFocus(true);

        Assert.True(await daemon.WaitUntilAsync(d => d.Closed.Count == 1), "coming back did not clear the shown reminder");
        // The close request must name the id the daemon recorded for the shown notification, not
        // the reminder's own id of 7.
        Assert.Equal(shown.Id, daemon.Closed[0]);
    }

    [Fact]
    public async Task Coming_back_cancels_only_this_components_pending_reminder_and_a_finished_timer_schedules_nothing()
    {
        using var bus = PrivateSessionBus.Start();
        using var daemon = await TestNotificationDaemon.StartAsync(bus.Address);
        using var notifier = new FreedesktopNotifier(bus.Address, "Pellam", BusyMachineTimeout);
        using var test = new TestWorld();
        test.World.Device.Notifier = notifier;
        test.StartGame();
        WallClock.Current = new ManualWallClock(Start);
        var first = AddReminder(test, id: 1, secondsLeft: 600);
        var second = AddReminder(test, id: 2, secondsLeft: 600);
        var finished = AddReminder(test, id: 3, secondsLeft: 0);
        var service = (NotificationServiceDesktop)first.notificationService!;
        // Both components share one service, so PendingCount covers the reminders of all three.
        Assert.Same(service, second.notificationService);

        test.World.ApplicationPause(true);
        // Two of three: the timer with no time left schedules nothing.
        Assert.Equal(2, service.PendingCount);

        // Clear takes away only the component's own reminder, from 2 to 1. The finished one has
        // nothing pending, so its Clear leaves the count at 1.
        second.Clear();
        Assert.Equal(1, service.PendingCount);
        finished.Clear();
        Assert.Equal(1, service.PendingCount);

        test.World.ApplicationPause(false);
        Assert.Equal(0, service.PendingCount);
        Assert.Empty(daemon.Shown);
    }

    /// <summary>
    /// Two kinds of refusal: the first two ids are not numbers, and the last two times leave no
    /// whole second to wait, since 0.4 is cut to 0.
    /// </summary>
    [Theory]
    [InlineData("seven", 60)]
    [InlineData("", 60)]
    [InlineData("12", -3)]
    [InlineData("12", 0.4)]
    public void A_bad_id_or_a_time_that_has_passed_schedules_nothing_and_throws_nothing(string id, double secondsAhead)
    {
        using var test = new TestWorld();
        WallClock.Current = new ManualWallClock(Start);
        var service = new NotificationServiceDesktop(new RefusingNotifier());

        // Fire dates are passed in local time, so the UTC start is converted first.
        service.ScheduleLocalNotification(id, Start.ToLocalTime().AddSeconds(secondsAhead), "Title", "Body");
        service.RemoveLocalNotification(id);

        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Without_a_desktop_service_the_reminder_is_a_log_line()
    {
        using var test = new TestWorld();
        test.StartGame();
        WallClock.Current = new ManualWallClock(Start);
        var reminder = AddReminder(test, id: 4, secondsLeft: 90.7f);

        test.World.ApplicationPause(true);
        test.World.ApplicationPause(false);

        // With no notifier set on the device, the component ends up with the service that only
        // writes to the log.
        Assert.IsType<NotificationServiceEditor>(reminder.notificationService);
        Assert.True(test.Logged(LogLevel.Info, "ScheduleLocalNotification, id: 4, fireDate: "));
        Assert.True(test.Logged(LogLevel.Info, "RemoveLocalNotification, id: 4"));
        Assert.True(test.Logged(LogLevel.Info, "ClearLocalNotifications"));
    }

    [Fact]
    public async Task A_desktop_that_cannot_be_reached_leaves_the_reminder_in_the_log()
    {
        using var test = new TestWorld();
        WallClock.Current = new ManualWallClock(Start);
        var service = new NotificationServiceDesktop(new RefusingNotifier());

        service.ScheduleLocalNotification("5", Start.ToLocalTime().AddSeconds(1.2), "Gift ready", "Open it");

        // The attempt comes about a second later and its failure is logged in the background, so
        // the log is polled for up to ten seconds. Running out of time does not throw here; the
        // assertion below then fails.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!test.Logged(LogLevel.Warning, "Gift ready - Open it") && DateTime.UtcNow < end)
        {
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }

        Assert.True(test.Logged(LogLevel.Warning, "did not show notification 5"));
    }

    private static DateTimeTimerLocalNotification AddReminder(TestWorld test, int id, float secondsLeft)
    {
        var timer = new DateTimeTimer { Name = "Gift " + id, preferenceKey = "ReminderTest" + id, timeInSeconds = 3600 };
        // Stores a moment in the past so that a one-hour timer has secondsLeft to go: 600 gives
        // 3,000 seconds ago, and 0 gives 3,600 seconds ago, which is just finished.
        timer.StoredTime = WallClock.UtcNow.AddSeconds(secondsLeft - 3600);
        var reminder = test.World.CreateObject("Reminder " + id).AddComponent<DateTimeTimerLocalNotification>();
        reminder.dateTimeTimer = timer;
        reminder.notificationTitleStringId = "STR_CONFIRM";
        reminder.notificationBodyStringId = "STR_CANCEL";
        reminder.notificationId = id;
        // One step lets the new component start before a test pauses the world or reads its
        // service.
        test.Host.Step();
        return reminder;
    }

    private sealed class RefusingNotifier : ISystemNotifier
    {
        /// <summary>
        /// The failure is carried by the returned task, not thrown by the call, so it appears only
        /// when the task is observed.
        /// </summary>
        public Task<uint> ShowAsync(string title, string body, CancellationToken cancellationToken = default) =>
            Task.FromException<uint>(new IOException("no desktop"));

        public Task CloseAsync(uint id, CancellationToken cancellationToken = default) => Task.CompletedTask;
    }
}
