using System.Diagnostics;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Raylib;
using Pellam.Desktop;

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
};
var contentProblem = ContentCheck.Check(boot.ContentPath);
if (contentProblem is not null)
{
    Log.Error(contentProblem);
    Log.OpenFile(null);
    return 1;
}

// The service beside the game starts while the window opens; the game signs in once it answers.
var localBackend = options.StartsLocalBackend ? Task.Run(() => LocalBackend.Start(dataPath)) : null;
boot = boot with { PendingBackend = localBackend?.ContinueWith(started => started.Result?.BaseAddress, TaskScheduler.Default) };

var stats = new FrameStats();
var allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
GameWorld? running = null;

try
{
    if (options.Headless)
    {
        var host = GameBoot.Headless(boot);
        var world = host.World;
        running = world;
        signals.Attach(world);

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
        var worldOptions = GameBoot.WorldOptions(boot);
        var preparing = Task.Run(() =>
        {
            var made = new GameWorld(worldOptions);

            // Reminders go to the desktop's notification service when the session has one.
            var sessionNotifier = FreedesktopNotifier.ForSession(worldOptions.ProductName);
            made.Device.Notifier = sessionNotifier;
            GameBoot.Compose(made, boot);
            return (World: made, Notifier: sessionNotifier);
        });
        window.OpenWindow(worldOptions);
        var (world, notifier) = preparing.GetAwaiter().GetResult();
        using var closesNotifier = notifier;
        world.MainThread.TakeOnCurrentThread();
        signals.Attach(world);
        window.Attach(world);

        // The fonts load exactly the characters the shipped languages use, before anything is drawn.
        window.RegisterCharacters(Tallowick.Localization.Localization.AllCharacters());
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
var exitCode = Tallowick.Assets.AssetManager.StartupFailure is null ? 0 : 1;
if (options.ReportPath is not null)
{
    var report = new RunReport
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
