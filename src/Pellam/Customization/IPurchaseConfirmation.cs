/// <summary>Asks the player to confirm a purchase; the shop's own panel now, a shared popup later.</summary>
public interface IPurchaseConfirmation
{
    /// <summary>A question is waiting for an answer.</summary>
    bool IsOpen { get; }

    /// <summary>Shows the question; exactly one of <paramref name="onConfirm"/> and <paramref name="onCancel"/> runs, once.</summary>
    void Ask(string title, string message, Action onConfirm, Action? onCancel = null);

    /// <summary>Withdraws the question as if cancelled.</summary>
    void Cancel();
}
