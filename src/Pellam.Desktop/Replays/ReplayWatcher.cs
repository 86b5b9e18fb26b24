using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Logging;

namespace Pellam.Desktop.Replays;

/// <summary>
/// "Watch replay" in a window run: the run so far is written as its replay and played by the program in a
/// window of its own (a replay needs a world of its own, and this one must go on untouched), starting at
/// the round just played; when it closes, this window has the focus again, on the screen it was left at.
/// </summary>
public sealed class ReplayWatcher
{
    /// <summary>The folder, under the replays, the watching program keeps its log in.</summary>
    public const string WATCH_FOLDER_NAME = "watching";

    private readonly RunRecording recording;
    private readonly string replayPath;
    private readonly string dataPath;
    private readonly GameWorld world;
    private Process? watching;

    public ReplayWatcher(RunRecording recording, string replayPath, string dataPath, GameWorld world)
    {
        this.recording = recording;
        this.replayPath = replayPath;
        this.dataPath = dataPath;
        this.world = world;
    }

    /// <summary>Run when the replay's window has closed (on the frame loop's thread); the window host focuses its window here.</summary>
    public Action? Returned { get; set; }

    public bool IsWatching => watching is { HasExited: false };

    public void Watch()
    {
        if (IsWatching || !recording.Save(replayPath, outcome: null))
        {
            return;
        }

        var start = ProgramStart();
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(replayPath);
        start.ArgumentList.Add("--from-round");
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(Path.Combine(dataPath, ReplayFolder.FOLDER_NAME, WATCH_FOLDER_NAME));
        start.UseShellExecute = false;
        try
        {
            watching = Process.Start(start);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"The replay could not be shown: {exception.Message}");
            return;
        }

        if (watching is null)
        {
            return;
        }

        watching.EnableRaisingEvents = true;
        watching.Exited += (_, _) => world.MainThread.Post(() =>
        {
            if (watching?.ExitCode is { } code and not 0)
            {
                Log.Warning("The replay ended with exit code " + code.ToString(CultureInfo.InvariantCulture) + " (see the log in the replays' \"watching\" folder).");
            }

            Returned?.Invoke();
        });
    }

    /// <summary>This program again: its own executable, or the .NET host with its assembly when run as "dotnet Pellam.Desktop.dll".</summary>
    private static ProcessStartInfo ProgramStart()
    {
        var executable = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        var start = new ProcessStartInfo(executable);
        if (Path.GetFileNameWithoutExtension(executable).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(ReplayWatcher).Assembly.Location);
        }

        return start;
    }
}
