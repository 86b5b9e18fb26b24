using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// The global input switch. Input is on while the interface's event system is enabled and the switch
/// (<see cref="InputEnabled"/>) is set; blocking panels (<see cref="InputBlock"/>) and timed disables
/// (<see cref="Disable"/>) turn it off. The event system is held off while a timed disable runs or a
/// block that controls it is open, and comes back only when neither wants it off any more.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    /// <summary>The interface's event system on this object, wired by the scene; none means always enabled.</summary>
    public Component? eventSystem;

    private static double enableTime = double.NegativeInfinity;
    private static bool inputEnabled = true;
    private static bool timedDisableRunning;
    private static int disableGeneration;

    static InputController()
    {
        SingletonStates.Register(static () =>
        {
            enableTime = double.NegativeInfinity;
            inputEnabled = true;
            timedDisableRunning = false;
            disableGeneration = 0;
        });
    }

    /// <summary>The event system this controller switches, or null when the scene wired none.</summary>
    public static Component? TheSystem => RegisteredInstance?.eventSystem;

    /// <summary>
    /// Whether the event system is enabled. Without one it reads as enabled unless a timed disable or a
    /// block that controls the event system holds it off, so those still switch input off.
    /// </summary>
    public static bool SystemEnabled => TheSystem is { } system ? system.Enabled : !SystemHeldOff;

    /// <summary>Input is on: the event system is enabled and the switch is set. Setting it sets the switch only.</summary>
    public static bool InputEnabled
    {
        get => SystemEnabled && inputEnabled;
        set => inputEnabled = value;
    }

    /// <summary>The real time (the world's unscaled seconds) until which a timed disable holds input off.</summary>
    public static double EnableTime => enableTime;

    private static bool SystemHeldOff => timedDisableRunning || InputBlock.EventSystemBlockCount > 0;

    /// <summary>
    /// Switches input off for <paramref name="time"/> real seconds. While a disable that lasts at least as
    /// long is running this does nothing; a longer one takes over, and the shorter one's end no longer
    /// switches input back on.
    /// </summary>
    public void Disable(float time)
    {
        if (!(time >= 0) || float.IsInfinity(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Input can be disabled for a finite time of at least 0 seconds.");
        }

        // Real time, as the timer that ends the disable runs on it: a paused game cannot strand input off.
        var until = World.Time.UnscaledTime + time;
        if (enableTime >= until)
        {
            return;
        }

        enableTime = until;
        timedDisableRunning = true;
        var generation = ++disableGeneration;
        ApplySystemState();
        OneShotTimer.Start(World, time, () => OnDisableElapsed(generation));
    }

    /// <summary>Enables or disables the event system to match what the disables and blocks want.</summary>
    internal static void ApplySystemState()
    {
        if (TheSystem is { } system)
        {
            system.Enabled = !SystemHeldOff;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (SystemHeldOff)
        {
            ApplySystemState();
        }
    }

    protected override void OnStart()
    {
        // A block opened before the controller started keeps input off.
        inputEnabled = InputBlock.BlockCount == 0;
    }

    private static void OnDisableElapsed(int generation)
    {
        if (generation != disableGeneration)
        {
            return; // a longer disable took over and ends with its own timer
        }

        timedDisableRunning = false;
        ApplySystemState();
    }
}
