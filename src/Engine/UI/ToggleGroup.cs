/*
 * Keeps the on/off states of a set of toggles consistent. Active toggles register themselves and
 * leave when disabled; registering one, or enabling the group, runs EnsureValidState to repair the
 * set. Toggle.Set asks AnyOtherOn before turning off, and calls NotifyToggleOn after turning on so
 * that the others go off. Registration order decides which toggle wins.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once any is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new(4);

    public bool AllowSwitchOff { get; set; }

    public int Count => toggles.Count;

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                {
                    return toggles[i];
                }
            }

            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle is not null;

    /// <summary>Turns every toggle off, whether or not the group allows none.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        // Toggle.Set refuses to turn off the last toggle on while this is false; the finally block
        // restores it even if a callback throws.
        AllowSwitchOff = true;
        try
        {
            for (var i = 0; i < toggles.Count; i++)
            {
                toggles[i].Set(false, notify);
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }

        EnsureValidState();
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle && toggles[i].IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The caller is already on by now, and Set(false) does not call back here, so switching the
    /// others off starts no recursion of its own.
    /// </summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle && toggles[i].IsOn)
            {
                // The group's rule, not the toggle's own, turns the others off.
                var allow = AllowSwitchOff;
                AllowSwitchOff = true;
                toggles[i].Set(false, notify);
                AllowSwitchOff = allow;
            }
        }
    }

    protected internal override void OnEnable() => EnsureValidState();

    private void EnsureValidState()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn())
        {
            // Set also fires OnValueChanged, so listeners hear of this automatic choice.
            toggles[0].Set(true, notify: true);
        }

        var first = ActiveToggle;
        if (first is not null)
        {
            // Several can be on if they were set while the group was inactive: with A off and B
            // and C on, B stays and C goes off.
            NotifyToggleOn(first, notify: true);
        }
    }
}
