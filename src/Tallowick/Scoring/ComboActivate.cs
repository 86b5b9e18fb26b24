/*
 * Switches its object on or off at each update the combo raises, leaving the object's state
 * untouched until the first one.
 */
using Engine.Scenes;

namespace Tallowick.Scoring;

/// <summary>Shows its object exactly while the combo is at its maximum.</summary>
public sealed class ComboActivate : Component
{
    /// <summary>The combo to show.</summary>
    public ComboScoring? combo;

    /// <summary>
    /// Kept apart from the public field so unsubscribing reaches the same combo even if that field
    /// changes.
    /// </summary>
    private ComboScoring? subscribed;
    private Action? update;

    protected override void OnCreate()
    {
        if (combo is null)
        {
            return;
        }

        update ??= UpdateActive;
        subscribed = combo;
        combo.onComboUpdated += update;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null && update is not null)
        {
            subscribed.onComboUpdated -= update;
        }

        subscribed = null;
    }

    /// <summary>
    /// With a maximum of 99, count 99 shows the object; a reset reports 0 and hides it.
    /// </summary>
    private void UpdateActive() => SceneObject.SetActive(subscribed!.CurrentCombo == subscribed.MaxCombo);
}
