using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// A gauge of the speed of <see cref="target"/> (the "Player"-tagged object when <see cref="MultiDisplay.targetPlayer"/>):
/// as a number times <see cref="unitMultiplier"/> in text mode, else as a fraction of
/// <see cref="maxDialSpeed"/> placed in the gauge's range.
/// </summary>
public sealed class SpeedDisplay : MultiDisplay, IFrameUpdate
{
    public const string PlayerTag = "Player";
    public const float DefaultMaxDialSpeed = 50f;

    /// <summary>The object whose speed is shown.</summary>
    public SceneObject? target;

    /// <summary>Units per metre a second in text mode (3.6 shows kilometres an hour).</summary>
    public float unitMultiplier = 1f;

    /// <summary>The speed of a full dial.</summary>
    public float maxDialSpeed = DefaultMaxDialSpeed;

    private SpeedProbe probe;

    /// <summary>The speed measured this frame, in metres a second.</summary>
    public float Speed { get; private set; }

    void IFrameUpdate.OnFrame()
    {
        if (targetPlayer && target is not { IsDestroyed: false })
        {
            target = World.FindWithTag(PlayerTag);
        }

        Speed = probe.Measure(target, World.Time.DeltaTime);
        if (mode == MultiDisplayMode.Text)
        {
            SetValue(Speed * unitMultiplier);
        }
        else
        {
            var fraction = maxDialSpeed == 0 ? 0f : Speed / maxDialSpeed;
            SetValue(range.X + fraction * rangeSize);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        probe = default;
    }
}
