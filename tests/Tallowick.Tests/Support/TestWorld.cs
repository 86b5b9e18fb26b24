using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick.Tests.Support;

/// <summary>
/// A headless world with a file-backed store in a temporary folder, the framework's static state cleared,
/// and the log captured. <see cref="Restart"/> starts a new host on the same folder, as a relaunch would.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly bool ownsFolder;
    private readonly List<LogLine> lines = [];

    public TestWorld(string? dataPath = null, string? contentPath = null, bool runStartup = true, AssetTypeRegistry? assetTypes = null)
    {
        TallowickStartup.ResetForTests();
        ownsFolder = dataPath is null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("tallowick-tests-").FullName;
        ContentPath = contentPath ?? Path.Combine(AppContext.BaseDirectory, "content");
        Log.WriteToConsole = false;
        Log.LineWritten += Capture;
        Host = new HeadlessHost(new WorldOptions { DataPath = DataPath, ContentPath = ContentPath, Seed = 1 });
        if (runStartup)
        {
            TallowickStartup.Run(World, assetTypes);
        }
    }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public string DataPath { get; }

    public string ContentPath { get; }

    public string SettingsFile => Path.Combine(DataPath, Engine.Settings.StoredSettings.DefaultFileName);

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>Adds the framework's core objects (asset manager, application manager, dispatcher) to the scene.</summary>
    public Engine.Scenes.SceneObject AddCoreObject()
    {
        var core = World.CreateObject("Core");
        core.AddComponent<AssetManager>();
        core.AddComponent<ApplicationManager>();
        core.AddComponent<Dispatcher>();
        return core;
    }

    /// <summary>Adds the core objects and runs the first frame, after which keys are ready.</summary>
    public void StartGame()
    {
        AddCoreObject();
        Host.Step();
    }

    public bool Logged(LogLevel level, string fragment)
    {
        foreach (var line in lines)
        {
            if (line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        var count = 0;
        foreach (var line in lines)
        {
            if (line.Level == level)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Quits this world (stored settings are written) and starts a new one on the same data folder.</summary>
    public TestWorld Restart(string? contentPath = null)
    {
        World.Quit();
        Detach();
        return new TestWorld(DataPath, contentPath ?? ContentPath) { };
    }

    public void Dispose()
    {
        Detach();
        if (ownsFolder)
        {
            // A settings write may still run in the background; the folder goes once it is done.
            World.Settings.WaitForWrite();
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Detach() => Log.LineWritten -= Capture;

    private void Capture(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
