using Engine.Scenes;

namespace Tallowick.Pooling;

/// <summary>
/// A base component for work that runs at an interval of game time rather than every frame. Each
/// instance keeps the phase it was enabled at, so many of them enabled at different times spread
/// their interval work over different frames.
/// </summary>
public abstract class FastBehaviour : Component, IFrameUpdate
{
    public const float DefaultUpdateInterval = 1f;

    /// <summary>Seconds of game time between interval updates; zero or less runs them every frame.</summary>
    public float updateInterval = DefaultUpdateInterval;

    /// <summary>Game time of the next interval update.</summary>
    protected double updateTime;

    /// <summary>The phase, within one interval, of the game time this component was enabled at.</summary>
    protected double updateOffset;

    public float GetUpdateInterval() => updateInterval;

    public void SetUpdateInterval(float updateInterval) => this.updateInterval = updateInterval;

    /// <summary>The work done once per interval.</summary>
    protected virtual void IntervalUpdate()
    {
    }

    /// <summary>Runs each time the component is enabled, after the phase was taken.</summary>
    protected virtual void NewEnabled()
    {
    }

    /// <summary>Runs every frame, after any interval update.</summary>
    protected virtual void NewUpdate()
    {
    }

    protected override void OnEnable()
    {
        var interval = updateInterval;
        updateOffset = interval > 0f ? World.Time.Time % interval : 0d;
        NewEnabled();
    }

    void IFrameUpdate.OnFrame()
    {
        var now = World.Time.Time;
        if (now > updateTime)
        {
            updateTime = NextUpdateTime(now);
            IntervalUpdate();
        }

        NewUpdate();
    }

    /// <summary>
    /// The next point of this component's interval grid after <paramref name="now"/>: the period is
    /// exactly the interval, however late the frame that ran the update came.
    /// </summary>
    private double NextUpdateTime(double now)
    {
        var interval = (double)updateInterval;
        if (!(interval > 0d) || double.IsInfinity(interval))
        {
            return interval > 0d ? double.PositiveInfinity : now;
        }

        var intoInterval = (now - updateOffset) % interval;
        if (intoInterval < 0d)
        {
            intoInterval += interval;
        }

        return now - intoInterval + interval;
    }
}
