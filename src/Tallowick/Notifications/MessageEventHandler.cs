using Engine.Logging;
using Engine.Scenes;
using Tallowick.Backend;

namespace Tallowick.Notifications;

/// <summary>
/// Receives the service's push messages while the game runs: once a player has signed in, it listens to
/// the message stream, and shows a message that arrives while the window is in the background as a desktop
/// notification (a log line where the desktop has none). In the foreground the game takes no action.
/// </summary>
public sealed class MessageEventHandler : Component, IApplicationEvents
{
    private PushMessageStream? stream;
    private bool focused = true;
    private bool paused;

    /// <summary>Messages received since start.</summary>
    public int ReceivedCount { get; private set; }

    /// <summary>Messages shown as notifications since start.</summary>
    public int ShownCount { get; private set; }

    public PushMessage? LastMessage { get; private set; }

    public void OnApplicationFocus(bool hasFocus) => focused = hasFocus;

    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    protected override void OnStart() => AccountManager.RegisterOnAccountLoginEvent(OnLogin);

    protected override void OnDestroy()
    {
        AccountManager.UnregisterOnAccountLoginEvent(OnLogin);
        stream?.Dispose();
        stream = null;
    }

    private void OnLogin(bool forceUpdate)
    {
        if (stream is not null || AccountManager.Auth is not { } auth)
        {
            return;
        }

        var dispatcher = Dispatcher.Current;
        stream = new PushMessageStream(auth, dispatcher is null ? World.MainThread.Post : dispatcher.InvokeAsync);
        stream.MessageReceived += OnMessage;
        stream.Start();
    }

    private void OnMessage(PushMessage message)
    {
        ReceivedCount++;
        LastMessage = message;
        if (focused && !paused)
        {
            return;
        }

        ShownCount++;
        if (SceneObject.World?.Device.Notifier is not { } notifier)
        {
            Log.Info("Push message: " + message.Title + " - " + message.Body);
            return;
        }

        _ = ShowAsync(notifier, message);
    }

    private static async Task ShowAsync(Engine.Device.ISystemNotifier notifier, PushMessage message)
    {
        try
        {
            await notifier.ShowAsync(message.Title, message.Body).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            Log.Warning("The desktop did not show a push message (" + exception.Message + "): " + message.Title + " - " + message.Body);
        }
    }
}
