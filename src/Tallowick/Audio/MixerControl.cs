using Engine.Audio;
using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>
/// Exposes one mixer parameter (a volume in decibels) to a slider, which works in linear amplitude, or
/// to an on/off toggle, and keeps it in the stored settings under "MixerControl" + the parameter name.
/// The scene binds the widget's changes to <see cref="SetValue"/> or <see cref="Toggle"/> and the
/// widget's display to <see cref="showSliderValue"/> or <see cref="showToggleValue"/>.
/// </summary>
public sealed class MixerControl : Component, IFrameUpdate
{
    public const string PREFS_KEY = "MixerControl";

    /// <summary>The Audio Mixer to control.</summary>
    public AudioMixer? audioMixer;

    /// <summary>Name of the parameter to control.</summary>
    public string parameterName = string.Empty;

    /// <summary>The value we are setting, in decibels.</summary>
    public float value;

    /// <summary>If the controls should act like a toggle.</summary>
    public bool isToggle;

    /// <summary>The ON value for this parameter, used for Toggles.</summary>
    public float onValue;

    /// <summary>The value that's considered as OFF for this parameter.</summary>
    public float offValue = Decibels.Silence;

    /// <summary>Whether the toggle needs to be inversed.</summary>
    public bool inverseToggle;

    /// <summary>Shows the value on a slider, as linear amplitude (0 dB is 1).</summary>
    public CallbackList<float> showSliderValue = new();

    /// <summary>Shows on a toggle whether the parameter is on.</summary>
    public CallbackList<bool> showToggleValue = new();

    private string storedSettingsKey = PREFS_KEY;
    private float lastValue;

    /// <summary>"MixerControl" + the parameter name.</summary>
    public string StoredSettingsKey => storedSettingsKey;

    /// <summary>The parameter's value: written to the mixer at once, read back from it.</summary>
    public float Value
    {
        get
        {
            if (audioMixer is not null && audioMixer.GetFloat(parameterName, out var current))
            {
                return current;
            }

            return value;
        }
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            this.value = value;
            Apply();
        }
    }

    /// <summary>The value differs from the off value (the reverse when the toggle is inversed).</summary>
    public bool IsOn => (value != offValue) != inverseToggle;

    /// <summary>Reads the stored value (the mixer's own when none is stored), shows it and applies it.</summary>
    public void Revert()
    {
        if (audioMixer is null || !audioMixer.GetFloat(parameterName, out var current))
        {
            return;
        }

        value = PersistentData.GetFloat(storedSettingsKey, current);
        var on = (value != offValue) != inverseToggle;
        showToggleValue.Invoke(on);
        showSliderValue.Invoke(MathF.Pow(10f, value / 20f));
        Apply();
    }

    /// <summary>From a slider: linear amplitude to decibels, 1 being 0 dB, kept within -80..20 dB.</summary>
    public void SetValue(float linear)
    {
        if (audioMixer is null || string.IsNullOrEmpty(parameterName) || float.IsNaN(linear))
        {
            return;
        }

        Value = Decibels.FromLinear(linear);
    }

    /// <summary>From a toggle: on sets the on value, off the off value.</summary>
    public void Toggle(bool on)
    {
        if (audioMixer is null || string.IsNullOrEmpty(parameterName))
        {
            return;
        }

        if (inverseToggle)
        {
            on = !on;
        }

        if (!on)
        {
            if (value != offValue)
            {
                Value = offValue;
            }
        }
        else
        {
            Value = onValue;
        }
    }

    /// <summary>Stores the value under <see cref="StoredSettingsKey"/>.</summary>
    public void Save() => PersistentData.SetFloat(storedSettingsKey, value);

    protected override void OnEnable()
    {
        storedSettingsKey = PREFS_KEY + parameterName;
        Revert();
        lastValue = value;
    }

    void IFrameUpdate.OnFrame()
    {
        // Values set straight into the field (an animation, the scene) reach the mixer too.
        if (value != lastValue)
        {
            lastValue = value;
            Apply();
        }
    }

    private void Apply()
    {
        lastValue = value;
        audioMixer?.SetFloat(parameterName, value);
    }
}
