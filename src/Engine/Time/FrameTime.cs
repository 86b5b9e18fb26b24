namespace Engine.Time;

/// <summary>
/// The time values of the running world: scaled game time, unscaled real time, the time scale,
/// the physics step and the frame count. Updated by the frame loop only.
/// </summary>
public sealed class FrameTime
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float DefaultMaximumDelta = 1f / 3f;

    private float timeScale = 1f;
    private float physicsStep = DefaultPhysicsStep;
    private float maximumDelta = DefaultMaximumDelta;
    private int captureFrameRate;

    /// <summary>Scaled seconds since the world started (advances by physics steps inside a step).</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled seconds of the current frame (the physics step while inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the world started, not affected by the time scale.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Real seconds of the current frame (clamped by <see cref="MaximumDelta"/>).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since start-up, read from the clock at the start of the frame, unclamped.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Scaled game time at frame level (not the physics clock), what scaled waits count against.</summary>
    internal double FrameGameTime { get; set; }

    /// <summary>Frames begun since start-up: during a frame, its number counting from 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run since start-up.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the loop is inside the physics step phase.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>True when the last frame hit the cap on catch-up physics steps and dropped the rest.</summary>
    public bool RunningSlowly { get; internal set; }

    /// <summary>Multiplier of game time; 0 stops scaled time and the simulation without stopping the loop.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(TimeScale), value, "The time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>Scaled seconds per physics step.</summary>
    public float PhysicsStep
    {
        get => physicsStep;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(PhysicsStep), value, "The physics step must be a positive number of seconds.");
            }

            physicsStep = value;
        }
    }

    /// <summary>The longest real frame the loop accounts for; longer frames (a debugger pause) are cut to this.</summary>
    public float MaximumDelta
    {
        get => maximumDelta;
        set
        {
            if (!(value > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(MaximumDelta), value, "The maximum frame time must be positive.");
            }

            maximumDelta = value;
        }
    }

    /// <summary>Most physics steps run in one frame; the leftover time is dropped when it is reached.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the host aims for; 0 or less means the display's refresh rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Simulated frames per second for recording: when above 0 every frame lasts exactly 1 / rate seconds of
    /// unscaled time whatever the real clock says, so a slow, frame-by-frame capture still plays back at the
    /// recorded rate. 0 runs on real time.
    /// </summary>
    public int CaptureFrameRate
    {
        get => captureFrameRate;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(CaptureFrameRate), value, "The capture frame rate must be 0 (real time) or more.");
            }

            captureFrameRate = value;
        }
    }

    /// <summary>The unscaled length of a frame that really lasted <paramref name="realSeconds"/>.</summary>
    internal float FrameDelta(double realSeconds) =>
        captureFrameRate > 0 ? 1f / captureFrameRate : (float)Math.Min(realSeconds, maximumDelta);
}
