using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Groups that sources send to, with volumes in decibels; parameters exposed by name (a group's volume)
/// that code sets and clears; snapshots the mixer moves between over time. Shared like an asset.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";
    public const string DefaultSnapshotName = "Snapshot";

    private readonly List<AudioMixerGroup> groups = [];
    private readonly List<AudioMixerSnapshot> snapshots = [];
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    private float[] current = [];
    private float[] overrides = [];
    private float[] from = [];
    private float[] to = [];
    private float[] gains = [];
    private float transitionElapsed;
    private float transitionDuration;
    private bool transitioning;

    public AudioMixer(string name)
    {
        Name = name;
        Master = AddGroup(MasterGroupName, null, 0f);
        DefaultSnapshot = CreateSnapshot(DefaultSnapshotName);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    /// <summary>The snapshot a new mixer is in: every group at its default volume.</summary>
    public AudioMixerSnapshot DefaultSnapshot { get; }

    /// <summary>The snapshot last transitioned to.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;

    public bool IsTransitioning => transitioning;

    /// <summary>The audio system that advances this mixer's transitions, once a source or a transition used it.</summary>
    internal AudioSystem? System { get; set; }

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null, float defaultVolume = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a group named '{name}'.", nameof(name));
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Group '{parent}' belongs to another mixer.", nameof(parent));
        }

        return AddGroup(name, parent ?? Master, defaultVolume);
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Name == name)
            {
                return groups[i];
            }
        }

        return null;
    }

    public AudioMixerSnapshot CreateSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSnapshot(name) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a snapshot named '{name}'.", nameof(name));
        }

        var snapshot = new AudioMixerSnapshot(this, name);
        snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        for (var i = 0; i < snapshots.Count; i++)
        {
            if (snapshots[i].Name == name)
            {
                return snapshots[i];
            }
        }

        return null;
    }

    /// <summary>Makes the volume of <paramref name="group"/> settable under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group '{group}' belongs to another mixer.", nameof(group));
        }

        if (!exposed.TryAdd(parameter, group))
        {
            throw new ArgumentException($"Mixer '{Name}' already exposes '{parameter}'.", nameof(parameter));
        }
    }

    public bool HasParameter(string parameter) => exposed.ContainsKey(parameter);

    /// <summary>Sets an exposed parameter (decibels, clamped to -80..20); it then ignores snapshots until cleared. False when not exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.TryGetValue(parameter, out var group) || !float.IsFinite(value))
        {
            return false;
        }

        overrides[group.Index] = Math.Clamp(value, Decibels.Silence, Decibels.Maximum);
        RefreshGains();
        return true;
    }

    /// <summary>The current value of an exposed parameter, set or from the snapshot.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (!exposed.TryGetValue(parameter, out var group))
        {
            value = 0f;
            return false;
        }

        value = VolumeOf(group.Index);
        return true;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!exposed.TryGetValue(parameter, out var group))
        {
            return false;
        }

        overrides[group.Index] = float.NaN;
        RefreshGains();
        return true;
    }

    /// <summary>Moves to <paramref name="snapshot"/> over <paramref name="seconds"/> of real time (at once for 0).</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException($"Snapshot '{snapshot}' belongs to another mixer.", nameof(snapshot));
        }

        CurrentSnapshot = snapshot;
        for (var i = 0; i < groups.Count; i++)
        {
            from[i] = current[i];
            to[i] = snapshot.GetVolume(groups[i]);
        }

        if (!(seconds > 0f))
        {
            Array.Copy(to, current, groups.Count);
            transitioning = false;
            RefreshGains();
            return;
        }

        transitionElapsed = 0f;
        transitionDuration = seconds;
        transitioning = true;
        (System ?? GameWorld.Current?.Audio)?.Track(this);
    }

    /// <summary>Advances a running transition by <paramref name="deltaSeconds"/>; the audio system calls this once a frame.</summary>
    public void Advance(float deltaSeconds)
    {
        if (transitioning)
        {
            transitionElapsed += deltaSeconds;
            var t = Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f);
            for (var i = 0; i < groups.Count; i++)
            {
                current[i] = from[i] + (to[i] - from[i]) * t;
            }

            if (t >= 1f)
            {
                transitioning = false;
            }
        }

        RefreshGains();
    }

    internal float VolumeOf(int index) => float.IsNaN(overrides[index]) ? current[index] : overrides[index];

    internal float GainOf(int index) => gains[index];

    private void RefreshGains()
    {
        // Parents are always created before their children, so one pass in order is enough.
        for (var i = 0; i < groups.Count; i++)
        {
            var own = Decibels.ToLinear(VolumeOf(i));
            var parent = groups[i].Parent;
            gains[i] = parent is null ? own : own * gains[parent.Index];
        }
    }

    private AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, float defaultVolume)
    {
        var volume = Math.Clamp(defaultVolume, Decibels.Silence, Decibels.Maximum);
        var group = new AudioMixerGroup(this, name, parent, groups.Count, volume);
        groups.Add(group);
        Array.Resize(ref current, groups.Count);
        Array.Resize(ref overrides, groups.Count);
        Array.Resize(ref from, groups.Count);
        Array.Resize(ref to, groups.Count);
        Array.Resize(ref gains, groups.Count);
        current[^1] = volume;
        from[^1] = volume;
        to[^1] = volume;
        overrides[^1] = float.NaN;
        RefreshGains();
        return group;
    }
}
