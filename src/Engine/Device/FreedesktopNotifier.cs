/*
 * Sends notifications over D-Bus and closes them by the id the desktop returned. ShowAsync and
 * CloseAsync both get the shared connection from ConnectAsync, build a message with that
 * connection's writer and wait a limited time for the reply. A watcher started with each new
 * connection clears the shared field when that connection ends, so the next call connects afresh.
 * Failures, timeouts and cancellation reach the caller through the returned task.
 */
using Engine.Logging;
using Tmds.DBus.Protocol;

namespace Engine.Device;

/// <summary>
/// Notifications through the freedesktop notification service on the session bus
/// (org.freedesktop.Notifications). The connection is opened on first use and opened again after it drops.
/// </summary>
public sealed class FreedesktopNotifier : ISystemNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long a call waits for the desktop's answer unless told otherwise.</summary>
    public static readonly TimeSpan DefaultCallTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long the desktop shows a notification: -1 leaves it to the desktop.</summary>
    private const int DesktopChosenTimeout = -1;

    private readonly string address;
    private readonly string applicationName;
    /// <summary>
    /// Admits one caller at a time to the connecting step, so simultaneous first calls share one
    /// connection instead of opening several.
    /// </summary>
    private readonly SemaphoreSlim connecting = new(1, 1);
    private readonly TimeSpan callTimeout;
    /// <summary>
    /// Null until the first call, after a drop and after Dispose; ConnectAsync reads null as a need
    /// to connect.
    /// </summary>
    private DBusConnection? connection;
    private bool disposed;

    public FreedesktopNotifier(string address, string applicationName, TimeSpan? callTimeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        this.address = address;
        this.applicationName = applicationName ?? string.Empty;
        this.callTimeout = callTimeout ?? DefaultCallTimeout;
    }

    /// <summary>A notifier on the user's session bus, or null when there is none (no desktop session).</summary>
    public static FreedesktopNotifier? ForSession(string applicationName)
    {
        var session = DBusAddress.Session;
        return string.IsNullOrEmpty(session) ? null : new FreedesktopNotifier(session, applicationName);
    }

    /// <summary>
    /// Connecting and the reply are timed separately: with the default 5 seconds, each may take up
    /// to 5. A timeout ends only the wait, so a notification already sent may still appear.
    /// </summary>
    public async Task<uint> ShowAsync(string title, string body, CancellationToken cancellationToken = default)
    {
        var bus = await ConnectAsync(cancellationToken).ConfigureAwait(false);
        return await bus.CallMethodAsync(NotifyMessage(bus, title ?? string.Empty, body ?? string.Empty), static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null)
            .WaitAsync(callTimeout, cancellationToken).ConfigureAwait(false);
    }

    public async Task CloseAsync(uint id, CancellationToken cancellationToken = default)
    {
        var bus = await ConnectAsync(cancellationToken).ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u");
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }

        await bus.CallMethodAsync(message).WaitAsync(callTimeout, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The flag is set before the connection closes, so the watcher does not log a deliberate
    /// shutdown as a lost connection.
    /// </summary>
    public void Dispose()
    {
        disposed = true;
        connection?.Dispose();
        connection = null;
    }

    private MessageBuffer NotifyMessage(DBusConnection bus, string title, string body)
    {
        using var writer = bus.GetMessageWriter();
        // The signature fixes the order and types of the writes below: s, u, s, s, s, as, a{sv},
        // i. Changing one means changing both.
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
        writer.WriteString(applicationName);
        // The id of a notification to replace; 0 asks for a new one.
        writer.WriteUInt32(0);
        writer.WriteString(string.Empty);
        writer.WriteString(title);
        writer.WriteString(body);
        // The actions and, next, the hints are sent empty, but the signature still requires both.
        writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.String));
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        writer.WriteInt32(DesktopChosenTimeout);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection> ConnectAsync(CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        await connecting.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (connection is { } open)
            {
                return open;
            }

            var bus = new DBusConnection(address);
            try
            {
                await bus.ConnectAsync().AsTask().WaitAsync(callTimeout, cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                // A failed or timed-out attempt is never stored, so the next call starts with a
                // new connection.
                bus.Dispose();
                throw;
            }

            connection = bus;
            // Not awaited, because it finishes only when the connection ends.
            _ = ForgetWhenDisconnected(bus);
            return bus;
        }
        finally
        {
            connecting.Release();
        }
    }

    private async Task ForgetWhenDisconnected(DBusConnection bus)
    {
        var reason = await bus.DisconnectedAsync().ConfigureAwait(false);
        // Clears the field only if it still holds this connection, so a late watcher cannot
        // discard a newer one.
        if (Interlocked.CompareExchange(ref connection, null, bus) == bus && !disposed)
        {
            Log.Warning("The desktop notification service's bus connection closed" + (reason is null ? "." : ": " + reason.Message));
        }

        bus.Dispose();
    }
}
