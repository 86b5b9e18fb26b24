using System.Diagnostics;
using Engine.Audio;
using Engine.Device;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Settings;
using Engine.Time;
using Engine.UI.Events;

namespace Engine.Core;

/// <summary>
/// Everything that runs: scenes and their objects, time, routines, input, physics, the render model,
/// stored settings and device services, advanced by <see cref="Tick"/> once a frame.
/// </summary>
public sealed partial class GameWorld
{
    private readonly UpdateList<IFrameUpdate> frameUpdates = new();
    private readonly UpdateList<IAfterFrameUpdate> afterFrameUpdates = new();
    private readonly UpdateList<IPhysicsStepUpdate> physicsUpdates = new();
    private readonly UpdateList<IApplicationEvents> applicationReceivers = new();
    private List<Component> pendingStarts = [];
    private List<Component> startingNow = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<DelayedDestroy> delayedDestroys = [];
    private bool clockStarted;
    private double lastClock;
    private double startClock;
    private double physicsAccumulator;
    private double physicsTime;
    private double lastSettingsSave;

    public GameWorld(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = options.Clock;
        Time = new FrameTime();
        Routines = new RoutineScheduler(Time);
        Scenes = new SceneManager(this);
        Rendering = new RenderingSystem { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Settings = options.DataPath is null ? new StoredSettings() : new StoredSettings(Path.Combine(options.DataPath, StoredSettings.DefaultFileName));
        var dataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), options.ProductName.ToLowerInvariant() + "-memory");
        Device = new DeviceServices(dataPath, options.ContentPath)
        {
            ApplicationIdentifier = options.ApplicationIdentifier,
            SafeArea = new System.Numerics.Vector4(0, 0, options.ScreenWidth, options.ScreenHeight),
        };
        lastClock = startClock = lastSettingsSave = Clock.Now;
        Seed = options.Seed ?? Environment.TickCount;
        Random = new Random(Seed);
        UI = new UiEventSystem(this);
        Current = this;
    }

    /// <summary>The world most recently created: what code without an object at hand (singletons, helpers) uses.</summary>
    public static GameWorld? Current { get; private set; }

    /// <summary>What the world was made with (the product's name and identity among them).</summary>
    public WorldOptions Options { get; }

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public MainThreadQueue MainThread { get; } = new();

    public InputSystem Input { get; } = new();

    public RenderingSystem Rendering { get; }

    /// <summary>Sound: sources play through it; silent until the host gives it a backend with a device.</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>The interface's pointer and keyboard event system, with its canvases.</summary>
    public UiEventSystem UI { get; }

    public StoredSettings Settings { get; }

    public DeviceServices Device { get; }

    public int Seed { get; }

    /// <summary>The world's seeded random source; game code draws from it so a seed replays a run.</summary>
    public Random Random { get; }

    /// <summary>The 2D physics world, when one is attached.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Draws each frame; when none is set (headless) the render model is kept but not prepared for drawing.</summary>
    public IRenderBackend? RenderBackend { get; set; }

    /// <summary>Real seconds between automatic saves of changed stored settings.</summary>
    public double SettingsSaveInterval { get; set; } = 5;

    /// <summary>Raised as the host reports a change of focus, before the world hears of it (a recorder notes it for its replay).</summary>
    public event Action<bool>? FocusChanging;

    /// <summary>Raised as the host reports a pause or resume, before the world hears of it.</summary>
    public event Action<bool>? PauseChanging;

    /// <summary>Set once quitting began; hosts end their loop.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Real seconds the last frame's physics phase took (for profiling).</summary>
    public double LastPhysicsSeconds { get; private set; }

    /// <summary>Starts frame timing afresh, so time spent loading before the loop does not count as a frame.</summary>
    public void ResetFrameClock() => clockStarted = false;

    /// <summary>Makes the current world this one again (tests that keep several).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>
    /// One frame. The order matters and is delicate: input; first starts; fixed physics steps for the
    /// elapsed scaled time (step callbacks, the world step, contact and trigger callbacks, physics
    /// waits); posted main-thread work; interface pointer events; per-frame callbacks; routines; after-frame callbacks; drawing;
    /// end-of-frame waits; deferred destroys.
    /// </summary>
    public void Tick()
    {
        var now = Clock.Now;
        var firstFrame = !clockStarted;
        if (firstFrame)
        {
            // The first frame has no previous one: it starts the clock and lasts no time.
            clockStarted = true;
            lastClock = startClock = lastSettingsSave = now;
        }

        Time.FrameCount++;
        var rawDelta = Math.Max(0, now - lastClock);
        lastClock = now;
        var unscaled = firstFrame ? 0f : Time.FrameDelta(rawDelta);
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.RealtimeSinceStartup = now - startClock;
        var scaled = unscaled * Time.TimeScale;

        Input.Poll(unscaled);
        Audio.Update(unscaled);
        RunPendingStarts();
        Scenes.ProcessPending();
        RunPhysics(scaled);

        Time.FrameGameTime += scaled;
        Time.Time = Time.FrameGameTime;
        Time.DeltaTime = scaled;

        MainThread.Drain();
        UI.Process();
        RunFrameUpdates();
        Routines.ResumeFrame();
        RunAfterFrameUpdates();
        if (RenderBackend is not null)
        {
            RenderBackend.Render(this);
        }
        else
        {
            // Nothing draws: the drawing order is left unsorted until a backend asks for it.
            Rendering.DropUndrawnCaptures();
        }

        Routines.ResumeEndOfFrame();
        ProcessDestroys();

        // The frame only starts the write; the file is written off this thread.
        if (Settings.IsDirty && !Settings.IsWriting && now - lastSettingsSave >= SettingsSaveInterval)
        {
            lastSettingsSave = now;
            Settings.SaveInBackground();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames (the clock must be advanced by the caller or be real).</summary>
    public void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Tick();
        }
    }

    /// <summary>The system paused (true) or resumed (false) the application; stored settings are written on pause.</summary>
    public void ApplicationPause(bool paused)
    {
        PauseChanging?.Invoke(paused);
        applicationReceivers.BeginWalk();
        try
        {
            for (var i = 0; i < applicationReceivers.Count; i++)
            {
                if (applicationReceivers[i] is { } receiver)
                {
                    Guard(() => receiver.OnApplicationPause(paused), receiver);
                }
            }
        }
        finally
        {
            applicationReceivers.EndWalk();
        }

        if (paused)
        {
            Settings.Save();
        }
    }

    public void ApplicationFocus(bool focused)
    {
        FocusChanging?.Invoke(focused);
        applicationReceivers.BeginWalk();
        try
        {
            for (var i = 0; i < applicationReceivers.Count; i++)
            {
                if (applicationReceivers[i] is { } receiver)
                {
                    Guard(() => receiver.OnApplicationFocus(focused), receiver);
                }
            }
        }
        finally
        {
            applicationReceivers.EndWalk();
        }

        if (!focused)
        {
            Settings.Save();
        }
    }

    /// <summary>Tells every component the application quits, then writes stored settings.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        applicationReceivers.BeginWalk();
        try
        {
            for (var i = 0; i < applicationReceivers.Count; i++)
            {
                if (applicationReceivers[i] is { } receiver)
                {
                    Guard(receiver.OnApplicationQuit, receiver);
                }
            }
        }
        finally
        {
            applicationReceivers.EndWalk();
        }

        Settings.Save();
    }

    private void RunPhysics(float scaled)
    {
        var started = Stopwatch.GetTimestamp();
        var step = Time.PhysicsStep;
        physicsAccumulator += scaled;
        var steps = 0;
        Time.RunningSlowly = false;
        Time.InPhysicsStep = true;
        while (physicsAccumulator >= step)
        {
            if (steps >= Time.MaximumStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral into ever longer frames.
                physicsAccumulator = 0;
                Time.RunningSlowly = true;
                break;
            }

            physicsAccumulator -= step;
            physicsTime += step;
            Time.Time = physicsTime;
            Time.DeltaTime = step;
            RunPhysicsUpdates();
            Physics?.Step(step);
            Physics?.DeliverEvents();
            Routines.ResumePhysicsStep();
            Time.PhysicsStepCount++;
            steps++;
        }

        Time.InPhysicsStep = false;
        LastPhysicsSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Components enabled while these start wait for the next frame.
        (startingNow, pendingStarts) = (pendingStarts, startingNow);
        for (var i = 0; i < startingNow.Count; i++)
        {
            var component = startingNow[i];
            component.StartQueued = false;
            if (component.IsDestroyed || !component.LiveEnabled || component.Started)
            {
                continue;
            }

            component.Started = true;

            // Called directly, not through Guard: a delegate per call would allocate on every first start.
            try
            {
                component.OnStart();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{component} failed");
            }

            if (component.LiveEnabled && !component.IsDestroyed)
            {
                RegisterUpdates(component);
            }
        }

        startingNow.Clear();
    }

    private void RunFrameUpdates()
    {
        frameUpdates.BeginWalk();
        try
        {
            for (var i = 0; i < frameUpdates.Count; i++)
            {
                var receiver = frameUpdates[i];
                if (receiver is null)
                {
                    continue;
                }

                try
                {
                    receiver.OnFrame();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{receiver} failed in its frame update");
                }
            }
        }
        finally
        {
            frameUpdates.EndWalk();
        }
    }

    private void RunAfterFrameUpdates()
    {
        afterFrameUpdates.BeginWalk();
        try
        {
            for (var i = 0; i < afterFrameUpdates.Count; i++)
            {
                var receiver = afterFrameUpdates[i];
                if (receiver is null)
                {
                    continue;
                }

                try
                {
                    receiver.OnAfterFrame();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{receiver} failed in its after-frame update");
                }
            }
        }
        finally
        {
            afterFrameUpdates.EndWalk();
        }
    }

    private void RunPhysicsUpdates()
    {
        physicsUpdates.BeginWalk();
        try
        {
            for (var i = 0; i < physicsUpdates.Count; i++)
            {
                var receiver = physicsUpdates[i];
                if (receiver is null)
                {
                    continue;
                }

                try
                {
                    receiver.OnPhysicsStep();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{receiver} failed in its physics step");
                }
            }
        }
        finally
        {
            physicsUpdates.EndWalk();
        }
    }

    private static void Guard(Action action, object owner)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{owner} failed");
        }
    }

    private readonly record struct DelayedDestroy(SceneObject? Object, Component? Component, double At);
}
