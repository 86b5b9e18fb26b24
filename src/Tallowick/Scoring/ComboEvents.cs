using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Scoring;

/// <summary>
/// Turns a combo's changes into scene callbacks: <see cref="onComboMaxed"/> when the combo reaches its
/// maximum, <see cref="onComboReset"/> when a running combo drops back to zero (it timed out or was cancelled).
/// </summary>
public sealed class ComboEvents : Component
{
    /// <summary>The combo to show.</summary>
    public ComboScoring? combo;

    /// <summary>When the combo is maxed.</summary>
    public CallbackList onComboMaxed = new();

    /// <summary>When the combo is reset.</summary>
    public CallbackList onComboReset = new();

    /// <summary>The combo count last seen.</summary>
    public int current;

    private ComboScoring? subscribed;
    private Action? check;

    protected override void OnCreate()
    {
        if (combo is null)
        {
            return;
        }

        check ??= Check;
        subscribed = combo;
        combo.onComboUpdated += check;
        combo.onComboCancel += check;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null && check is not null)
        {
            subscribed.onComboUpdated -= check;
            subscribed.onComboCancel -= check;
        }

        subscribed = null;
    }

    /// <summary>
    /// Compares with the count last seen. A combo resets by raising its update with the count at zero
    /// (before any cancel event), so the drop to zero is what announces the reset.
    /// </summary>
    private void Check()
    {
        var seen = subscribed!.CurrentCombo;
        if (seen == current)
        {
            return;
        }

        if (seen == subscribed.MaxCombo)
        {
            onComboMaxed.Invoke();
        }

        var wasRunning = current != 0;
        current = seen;
        if (seen == 0 && wasRunning)
        {
            onComboReset.Invoke();
        }
    }
}
