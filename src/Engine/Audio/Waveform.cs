namespace Engine.Audio;

/// <summary>The basic shapes the synthesiser makes tones from.</summary>
public enum Waveform
{
    Sine,

    /// <summary>High for the tone's duty cycle, low for the rest.</summary>
    Square,
    Triangle,
    Saw,

    /// <summary>Random values, changed at the tone's frequency (higher is hissier).</summary>
    Noise,
}
