using Engine.Scenes;
using Engine.UI;

/// <summary>A small yes/no panel over the shop. An answer is taken once: a second press finds nothing to confirm.</summary>
public sealed class ConfirmationPanel : Component, IPurchaseConfirmation
{
    public UiText? titleText;
    public UiText? messageText;
    public PanelFade? panel;

    private Action? pendingConfirm;
    private Action? pendingCancel;

    public bool IsOpen => pendingConfirm is not null;

    public void Ask(string title, string message, Action onConfirm, Action? onCancel = null)
    {
        ArgumentNullException.ThrowIfNull(onConfirm);

        // A new question replaces one left open; the old one counts as cancelled.
        Cancel();
        pendingConfirm = onConfirm;
        pendingCancel = onCancel;
        if (titleText is not null)
        {
            titleText.Text = title;
        }

        if (messageText is not null)
        {
            messageText.Text = message;
        }

        panel?.Show();
    }

    /// <summary>The "Yes" button.</summary>
    public void Confirm()
    {
        var confirm = pendingConfirm;
        Clear();
        confirm?.Invoke();
    }

    /// <summary>The "No" button.</summary>
    public void Cancel()
    {
        var cancel = pendingCancel;
        var wasOpen = IsOpen;
        Clear();
        if (wasOpen)
        {
            cancel?.Invoke();
        }
    }

    private void Clear()
    {
        pendingConfirm = null;
        pendingCancel = null;
        panel?.Hide();
    }
}
