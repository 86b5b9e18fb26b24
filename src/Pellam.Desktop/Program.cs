using System.Diagnostics;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Raylib;
using Engine.Hosting;
using Engine.Replays;
using Engine.Time;
using Pellam.Desktop;
using Pellam.Desktop.Replays;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// The game's content is read on a worker from here on, while the rest of start-up goes on (a replay
// brings its own boot and reads it then).
var content = options.ReplayPath is null ? GameBoot.PreloadContent(GameBootOptions.ShippedContentPath) : null;

// Registered first, so a signal during start-up still ends the game the orderly way.
using var signals = new ShutdownSignals();
var dataPath = options.DataPath ?? DataFolder.Default();
var dataProblem = DataFolder.Check(dataPath);
if (dataProblem is not null)
{
    Console.Error.WriteLine(dataProblem);
    return 1;
}

var errors = new List<string>();
Log.LineWritten += line =>
{
    if (line.Level == LogLevel.Error && errors.Count < 100)
    {
        lock (errors)
        {
            errors.Add(line.Message);
        }
    }
};
Log.OpenFile(Path.Combine(dataPath, "pellam.log"));
var boot = new GameBootOptions
{
    DataPath = dataPath,
    Seed = options.Seed,
    Backend = options.BackendAddress,
    Development = options.Development,
    Autoplay = options.Autoplay,
    Content = content,
};
var contentProblem = ContentCheck.Check(boot.ContentPath);
if (contentProblem is not null)
{
    Log.Error(contentProblem);
    Log.OpenFile(null);
    return 1;
}

// A replay must match this game's version and content; the content's digest is worked out once, here.
var identity = ReplayIdentity.Of(boot.ContentPath);
ReplaySetup? replay = null;
if (options.ReplayPath is not null)
{
    try
    {
        replay = ReplaySetup.Open(options.ReplayPath, identity, boot.ContentPath);
    }
    catch (ReplayException refusal)
    {
        Log.Error(refusal.Message);
        if (!options.Headless)
        {
            ShowRefusal(refusal, boot, ReplayTexts.PlayerLanguage(dataPath));
        }

        Log.OpenFile(null);
        return 1;
    }
}

using var replayFolder = replay;

// Every other run is recorded, from the stored settings it starts with; the last few runs' replays are kept.
RunRecording? recording = null;
var recordPath = options.RecordPath ?? ReplayFolder.LastPath(dataPath);
if (replay is null)
{
    // The earlier replays are moved aside and pruned on a worker while the game starts; writing waits for it.
    var roomMade = options.RecordPath is null ? Task.Run(() => ReplayFolder.MakeRoom(dataPath)) : Task.CompletedTask;
    recording = new RunRecording(identity, dataPath, boot, online: options.StartsLocalBackend || options.BackendAddress is not null, roomMade);
}

// The service beside the game starts while the window opens; the game signs in once it answers.
var localBackend = options.StartsLocalBackend ? Task.Run(() => LocalBackend.Start(dataPath)) : null;
boot = boot with { PendingBackend = localBackend?.ContinueWith(started => started.Result?.BaseAddress, TaskScheduler.Default) };

var stats = new FrameStats();
var replayFailed = false;
var allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
GameWorld? running = null;

try
{
    if (replay is not null && options.Headless)
    {
        // The recorded frames, each after the clock moved by its recorded time, on the boot the game always uses.
        var host = new HeadlessHost(replay.WorldOptions(new ManualClock()));
        var world = host.World;
        running = world;
        signals.Attach(world);
        var player = replay.Attach(world);
        GameBoot.Compose(world, replay.Boot);
        GameBoot.Start(world, replay.Boot);
        Action<ManualClock> advance = clock => player.BeginFrame(world, clock);
        var frames = Math.Min(options.Frames ?? long.MaxValue, replay.Header.Frames);
        try
        {
            for (long i = 0; i < frames && signals.Received == 0; i++)
            {
                var started = Stopwatch.GetTimestamp();
                host.Step(advance);
                stats.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
            }
        }
        catch (ReplayException damaged)
        {
            Log.Error(damaged.Message);
            replayFailed = true;
        }

        world.Quit();
    }
    else if (replay is not null)
    {
        using var window = new RaylibHost(new WindowOptions
        {
            Width = replay.Header.ScreenWidth,
            Height = replay.Header.ScreenHeight,
            MaxFrames = options.Frames ?? 0,
            LastFrameScreenshotPath = options.ScreenshotPath,
            ReportsWindowState = false,
        });
        window.FrameFinished += stats.Add;
        var clock = new ManualClock();
        var worldOptions = replay.WorldOptions(clock);
        window.OpenWindow(worldOptions);
        var world = new GameWorld(worldOptions);
        var player = replay.Attach(world);
        var translator = GameBoot.Compose(world, replay.Boot);
        world.MainThread.TakeOnCurrentThread();
        signals.Attach(world);
        window.Attach(world);
        world.Input.Source = player;
        window.RegisterCharacters(Tallowick.Localization.Localization.AllCharacters());
        GameBoot.Start(world, replay.Boot);
        running = world;
        var startFrame = options.FromRound && replay.Header.Marks.TryGetValue(RunRecording.ROUND_START_MARK, out var round) ? round : 1;
        try
        {
            new ReplayWindow(window, player, clock, startFrame, translator).Run(world);
        }
        catch (ReplayException damaged)
        {
            Log.Error(damaged.Message);
            replayFailed = true;
            world.Quit();
        }
    }
    else if (options.Headless)
    {
        // The one boot, with the recording begun before the game is composed (GameBoot.Headless, step by step).
        var host = new HeadlessHost(GameBoot.WorldOptions(boot));
        var world = host.World;
        running = world;
        signals.Attach(world);
        recording!.Begin(world);
        GameBoot.Compose(world, boot);
        GameBoot.Start(world, boot);
        recording.Attach(world);

        var frames = options.Frames ?? CommandLine.DefaultHeadlessFrames;
        for (long i = 0; i < frames && !world.Device.QuitRequested; i++)
        {
            var started = Stopwatch.GetTimestamp();
            host.Step();
            stats.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        world.Quit();
    }
    else
    {
        using var window = new RaylibHost(new WindowOptions { MaxFrames = options.Frames ?? 0, LastFrameScreenshotPath = options.ScreenshotPath });
        window.FrameFinished += stats.Add;

        // Creating the native window blocks this thread for most of the start-up: the world is made and
        // its content loaded on a worker meanwhile (settings read, scenes and physics layers there; the
        // window and its fonts here). The world is given the window's drawing, input and sound only once
        // both are done, and its frames then run on this thread.
        // The window's clock moves in steps a replay can repeat exactly.
        var worldOptions = GameBoot.WorldOptions(boot) with { Clock = new SteppedClock() };
        var preparing = Task.Run(() =>
        {
            var made = new GameWorld(worldOptions);
            recording!.Begin(made);

            // Reminders go to the desktop's notification service when the session has one.
            var sessionNotifier = FreedesktopNotifier.ForSession(worldOptions.ProductName);
            made.Device.Notifier = sessionNotifier;
            GameBoot.Compose(made, boot);

            // Every character the shipped languages use, gathered here while the window opens.
            return (World: made, Notifier: sessionNotifier, Characters: Tallowick.Localization.Localization.AllCharacters());
        });
        window.OpenWindow(worldOptions);
        var (world, notifier, characters) = preparing.GetAwaiter().GetResult();
        using var closesNotifier = notifier;
        world.MainThread.TakeOnCurrentThread();
        signals.Attach(world);
        window.Attach(world);
        recording!.Attach(world);
        var watcher = new ReplayWatcher(recording, recordPath, dataPath, world) { Returned = () => Raylib_cs.Raylib.SetWindowFocused() };
        ReplayHooks.Watch = watcher.Watch;

        // The fonts load exactly the characters the shipped languages use, before anything is drawn.
        window.RegisterCharacters(characters);
        GameBoot.Start(world, boot);
        running = world;
        window.Run(world);
    }
}
catch (WindowUnavailableException exception)
{
    Console.Error.WriteLine(exception.Message);
    return 1;
}
catch (Tallowick.Assets.AssetLoadException exception)
{
    Console.Error.WriteLine("The game's content could not be loaded: " + exception.Message);
    return 1;
}
finally
{
    LocalBackend.Stop(localBackend);
}

// Start-up that could not finish (the shipped bundle manifest missing) was reported; it is a failed run.
var exitCode = Tallowick.Assets.AssetManager.StartupFailure is null && !replayFailed ? 0 : 1;
ReplayHooks.Watch = null;
var needsOutcome = options.ReportPath is not null || recording is not null || replay is not null;
RunReport? report = null;
if (needsOutcome)
{
    report = new RunReport
    {
        Frames = stats.Frames,
        FrameMeanMs = Math.Round(stats.MeanMilliseconds, 4),
        FrameWorstMs = Math.Round(stats.WorstMilliseconds, 4),
        AllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - allocatedAtStart,
        FirstFrameMs = stats.Frames == 0 ? 0 : Math.Round((stats.FirstFrameEnded - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds, 1),
    };
    lock (errors)
    {
        report.Errors.AddRange(errors);
    }

    if (running is not null)
    {
        report.Describe(running);
    }
}

if (recording is not null && report is not null)
{
    recording.Save(recordPath, RunOutcome.Of(report) with { Frames = recording.Recorder?.Frames ?? 0 });
}

if (replay is not null && options.Headless && report is not null && !replayFailed && replay.RecordedOutcome is { } recorded && (options.Frames is null || options.Frames >= replay.Header.Frames))
{
    // A replay that ends otherwise than its run did shows a difference between the two: the caller must know.
    if (RunOutcome.Of(report).Differences(recorded) is { } differences)
    {
        var online = replay.RecordedOnline ? " The run was played online, and a replay has none of the service's answers." : string.Empty;
        Log.Error($"The replay ended otherwise than the recorded run: {differences}.{online}");
        report.Errors.Add($"The replay ended otherwise than the recorded run: {differences}.");
        exitCode = 1;
    }
}

if (options.ReportPath is not null && report is not null)
{
    try
    {
        report.Write(options.ReportPath);
    }
    catch (Exception exception)
    {
        // The settings are saved by now; only the summary is lost, and the caller must know it.
        Log.Error($"Could not write the report to '{options.ReportPath}': {exception.Message}");
        exitCode = 1;
    }
}

Log.OpenFile(null);
return signals.Received != 0 ? signals.ExitCode : exitCode;

// A replay refused in the window is explained there, in the player's language, until the player closes it.
static void ShowRefusal(ReplayException refusal, GameBootOptions boot, string language)
{
    try
    {
        using var window = new RaylibHost(new WindowOptions());
        window.OpenWindow(GameBoot.WorldOptions(boot));
        ReplayWindow.ShowRefusal(window, refusal, boot.ContentPath, language);
    }
    catch (WindowUnavailableException exception)
    {
        Console.Error.WriteLine(exception.Message);
    }
}
