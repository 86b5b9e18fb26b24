using Engine.Audio;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>
/// Moves the mixer to its snapshot while enabled. Controls stack: disabling one returns the mixer to the
/// snapshot of the most recently enabled control still enabled.
/// </summary>
public sealed class MixerSnapshotControl : Component
{
    public const float DefaultTransitionTime = 0.5f;

    private static readonly List<MixerSnapshotControl> controls = [];

    /// <summary>The snapshot for to enable.</summary>
    public AudioMixerSnapshot? snapshot;

    /// <summary>The time to transition into the snapshot.</summary>
    public float transitionTime = DefaultTransitionTime;

    static MixerSnapshotControl()
    {
        SingletonStates.Register(static () => controls.Clear());
    }

    /// <summary>The enabled controls, in enabling order.</summary>
    public static IReadOnlyList<MixerSnapshotControl> Controls => controls;

    public void EnableSnapshot() => snapshot?.TransitionTo(transitionTime);

    public void DisableSnapshot()
    {
        for (var i = controls.Count - 1; i >= 0; i--)
        {
            if (controls[i] != this && controls[i].snapshot is { } previous)
            {
                previous.TransitionTo(transitionTime);
                return;
            }
        }
    }

    protected override void OnEnable()
    {
        controls.Remove(this);
        controls.Add(this);
        EnableSnapshot();
    }

    protected override void OnDisable()
    {
        controls.Remove(this);
        DisableSnapshot();
    }
}
