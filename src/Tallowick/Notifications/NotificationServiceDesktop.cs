using System.Runtime.CompilerServices;
using Engine.Device;
using Engine.Logging;
using Tallowick.Timing;
using Timer = System.Threading.Timer;

namespace Tallowick.Notifications;

/// <summary>
/// Local notifications on the desktop. The desktop's notification service shows a notification at once, so a
/// pending one waits here on a system timer while the game runs (minimised or in the background) and is then
/// handed to the desktop. One service serves every component of a device, so clearing closes everything shown.
/// When the desktop refuses or cannot be reached, the notification is written to the log instead.
/// </summary>
public sealed class NotificationServiceDesktop : INotificationService
{
    /// <summary>The longest wait a system timer takes (about 49 days).</summary>
    private const long MaximumDelayMilliseconds = uint.MaxValue - 1L;

    private static readonly ConditionalWeakTable<ISystemNotifier, NotificationServiceDesktop> Shared = new();

    private readonly ISystemNotifier notifier;
    private readonly object lockObject = new();
    private readonly Dictionary<int, Timer> pending = new();
    private readonly List<uint> shown = new();

    public NotificationServiceDesktop(ISystemNotifier notifier)
    {
        this.notifier = notifier ?? throw new ArgumentNullException(nameof(notifier));
    }

    /// <summary>The service of <paramref name="device"/>: the desktop's when it has one, otherwise the logging one.</summary>
    public static INotificationService For(DeviceServices? device) =>
        device?.Notifier is { } notifier ? Shared.GetValue(notifier, static n => new NotificationServiceDesktop(n)) : new NotificationServiceEditor();

    /// <summary>Pending notifications, for tests and the log console.</summary>
    public int PendingCount
    {
        get
        {
            lock (lockObject)
            {
                return pending.Count;
            }
        }
    }

    public void ScheduleLocalNotification(string id, DateTime fireDate, string title, string alertBody)
    {
        if (!NotificationText.TryParseId(id, out var key))
        {
            Log.Error("A local notification needs a decimal id; '" + id + "' is not one, so nothing is scheduled.");
            return;
        }

        var delay = DelayMilliseconds(fireDate, WallClock.UtcNow.ToLocalTime());
        if (delay <= 0)
        {
            Log.Info("Local notification " + id + " is not scheduled: its time " + NotificationText.Date(fireDate) + " has passed.");
            return;
        }

        delay = Math.Min(delay, MaximumDelayMilliseconds);
        var message = new PendingNotification(key, title ?? string.Empty, alertBody ?? string.Empty);
        lock (lockObject)
        {
            Cancel(key);
            var timer = new Timer(static state => ((PendingNotification)state!).Owner!.Fire((PendingNotification)state!), message, Timeout.Infinite, Timeout.Infinite);
            message.Owner = this;
            message.Timer = timer;
            pending[key] = timer;
            timer.Change(delay, Timeout.Infinite);
        }
    }

    public void ClearLocalNotifications()
    {
        uint[] closing;
        lock (lockObject)
        {
            if (shown.Count == 0)
            {
                return;
            }

            closing = shown.ToArray();
            shown.Clear();
        }

        foreach (var id in closing)
        {
            _ = CloseAsync(id);
        }
    }

    public void RemoveLocalNotification(string id)
    {
        if (!NotificationText.TryParseId(id, out var key))
        {
            Log.Error("A local notification needs a decimal id; '" + id + "' is not one, so nothing is removed.");
            return;
        }

        lock (lockObject)
        {
            Cancel(key);
        }
    }

    /// <summary>The wait until <paramref name="fireDate"/> in whole seconds (cut toward zero), in milliseconds.</summary>
    internal static long DelayMilliseconds(DateTime fireDate, DateTime now)
    {
        var local = fireDate.Kind == DateTimeKind.Utc ? fireDate.ToLocalTime() : fireDate;
        return (long)(local - now).TotalSeconds * 1000L;
    }

    private void Cancel(int key)
    {
        if (pending.Remove(key, out var timer))
        {
            timer.Dispose();
        }
    }

    private void Fire(PendingNotification message)
    {
        lock (lockObject)
        {
            // A notification removed or replaced after its timer fired must not show.
            if (!pending.TryGetValue(message.Id, out var timer) || timer != message.Timer)
            {
                return;
            }

            pending.Remove(message.Id);
            timer.Dispose();
        }

        _ = ShowAsync(message);
    }

    private async Task ShowAsync(PendingNotification message)
    {
        try
        {
            var shownId = await notifier.ShowAsync(message.Title, message.Body).ConfigureAwait(false);
            lock (lockObject)
            {
                shown.Add(shownId);
            }
        }
        catch (Exception exception)
        {
            Log.Warning("The desktop did not show notification " + message.Id + " (" + exception.Message + "): " + message.Title + " - " + message.Body);
        }
    }

    private async Task CloseAsync(uint id)
    {
        try
        {
            await notifier.CloseAsync(id).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            Log.Warning("The desktop did not close notification " + id + ": " + exception.Message);
        }
    }

    private sealed class PendingNotification(int id, string title, string body)
    {
        public int Id { get; } = id;

        public string Title { get; } = title;

        public string Body { get; } = body;

        public NotificationServiceDesktop? Owner { get; set; }

        public Timer? Timer { get; set; }
    }
}
