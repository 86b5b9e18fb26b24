namespace Engine.Audio;

/// <summary>A stored set of group volumes of one mixer; <see cref="TransitionTo"/> moves the mixer to it.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> volumes = [];

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Sets the group's volume in this snapshot (decibels, clamped to -80..20).</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float decibels)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException($"Group '{group}' belongs to another mixer.", nameof(group));
        }

        volumes[group] = Math.Clamp(decibels, Decibels.Silence, Decibels.Maximum);
        return this;
    }

    /// <summary>The group's volume in this snapshot: its own value or the group's default.</summary>
    public float GetVolume(AudioMixerGroup group) => volumes.TryGetValue(group, out var value) ? value : group.DefaultVolume;

    /// <summary>Moves the mixer's volumes to this snapshot's over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
