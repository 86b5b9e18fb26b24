namespace Engine.Device;

/// <summary>
/// The desktop's notification service: shows a notification now and closes one it showed. Calls may come
/// from any thread and never block the caller's frame; a failure is reported through the returned task.
/// </summary>
public interface ISystemNotifier
{
    /// <summary>Shows a notification and answers the id the desktop gave it (for <see cref="CloseAsync"/>).</summary>
    Task<uint> ShowAsync(string title, string body, CancellationToken cancellationToken = default);

    /// <summary>Closes a notification shown earlier; an id the desktop no longer knows is not an error.</summary>
    Task CloseAsync(uint id, CancellationToken cancellationToken = default);
}
