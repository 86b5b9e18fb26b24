/*
 * Plays the desktop side of the notification protocol so that tests can see what a client really
 * sent over the bus. StartAsync connects, registers the handler and claims the name; after that
 * HandleMethodAsync records incoming calls while the test reads Shown and Closed or polls with
 * WaitUntilAsync. Calls and reads may come from different threads, so both lists and the id
 * counter share one lock.
 */
using Tmds.DBus.Protocol;

namespace Tallowick.Tests.Notifications;

/// <summary>
/// A small desktop notification service on a test's bus: it owns org.freedesktop.Notifications, answers
/// Notify with increasing ids and records what it was asked to show and to close.
/// </summary>
internal sealed class TestNotificationDaemon : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// Owned by this object from construction on; Dispose closes it.
    /// </summary>
    private readonly DBusConnection connection;
    private readonly List<(uint Id, string App, string Title, string Body)> shown = [];
    /// <summary>
    /// Guarded by the lock on shown, not by one of its own.
    /// </summary>
    private readonly List<uint> closed = [];
    private uint nextId = 1;

    private TestNotificationDaemon(DBusConnection connection)
    {
        this.connection = connection;
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    /// <summary>Starts away from the test's synchronisation context, so its calls are answered while a test waits.</summary>
    public static Task<TestNotificationDaemon> StartAsync(string address) => Task.Run(() => StartOnPoolAsync(address)).WaitAsync(TimeSpan.FromSeconds(10));

    private static async Task<TestNotificationDaemon> StartOnPoolAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var daemon = new TestNotificationDaemon(connection);
        // The handler is registered before the name is claimed, so a client that finds the name
        // owned also finds its calls answered.
        connection.AddMethodHandler(daemon);
        await connection.RequestNameAsync("org.freedesktop.Notifications");
        return daemon;
    }

    public IReadOnlyList<(uint Id, string App, string Title, string Body)> Shown
    {
        get
        {
            lock (shown)
            {
                // A copy is returned, so a test can go through it while further notifications
                // arrive.
                return [.. shown];
            }
        }
    }

    public IReadOnlyList<uint> Closed
    {
        get
        {
            lock (shown)
            {
                return [.. closed];
            }
        }
    }

    /// <summary>Waits (half a minute at most, for a busy machine) until <paramref name="condition"/> holds.</summary>
    public async Task<bool> WaitUntilAsync(Func<TestNotificationDaemon, bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition(this))
            {
                return true;
            }

            await Task.Delay(20);
        }

        // One last look after the deadline, for a condition that came true during the final delay.
        return condition(this);
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
                var app = reader.ReadString();
                // The body has to be read in order, so the id to replace and the icon are read and
                // dropped to reach the title. A request to replace a notice therefore still gets a
                // new id.
                reader.ReadUInt32();
                reader.ReadString();
                var title = reader.ReadString();
                var body = reader.ReadString();
                uint id;
                lock (shown)
                {
                    id = nextId++;
                    shown.Add((id, app, title, body));
                }

                // The reply is written outside the lock and carries one unsigned integer, the id
                // the client later passes to CloseNotification.
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }

                break;
            case "CloseNotification":
                var closing = reader.ReadUInt32();
                lock (shown)
                {
                    closed.Add(closing);
                }

                using (var writer = context.CreateReplyWriter(null))
                {
                    context.Reply(writer.CreateMessage());
                }

                break;
        }

        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
