namespace Engine.Audio;

/// <summary>
/// A bus of a mixer that sources send to (music, effects). Its volume in decibels comes from the mixer's
/// current snapshot, or from an exposed parameter set on it; the gains of its parents multiply in.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index, float defaultVolume)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        DefaultVolume = defaultVolume;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Decibels the group has in a snapshot that does not mention it.</summary>
    public float DefaultVolume { get; }

    /// <summary>The group's own volume now, in decibels.</summary>
    public float Volume => Mixer.VolumeOf(Index);

    /// <summary>The linear gain of this group and all its parents, as of the last audio update.</summary>
    public float EffectiveGain => Mixer.GainOf(Index);

    internal int Index { get; }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
