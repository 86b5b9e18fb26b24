using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics2D;
using Tallowick;
using Tallowick.Assets;

namespace Pellam.Tests.Support;

/// <summary>
/// A headless world with the game's real content loaded (the framework's static state cleared first), the
/// framework's core objects in the scene, physics attached, one frame per physics step, and the log
/// captured. <see cref="Restart"/> quits and starts a new world on the same data folder, as a relaunch would.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    private readonly bool ownsFolder;
    private readonly List<LogLine> lines = [];

    public GameTestWorld(string? dataPath = null)
    {
        TallowickStartup.ResetForTests();
        ownsFolder = dataPath is null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("pellam-tests-").FullName;
        Log.WriteToConsole = false;
        Log.LineWritten += Capture;
        Host = new HeadlessHost(new WorldOptions
        {
            DataPath = DataPath,
            ContentPath = Path.Combine(AppContext.BaseDirectory, "content"),
            Seed = 1,
        });
        Host.FrameSeconds = World.Time.PhysicsStep;
        Physics = PhysicsWorld2D.Attach(World);
        TallowickStartup.Run(World, GameAssetTypes.Create());
        var core = World.CreateObject("Core");
        core.AddComponent<AssetManager>();
        core.AddComponent<ApplicationManager>();
        core.AddComponent<Dispatcher>();
        Host.Step();
        Controller = Asset<GameController>("Game Controller");
    }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public PhysicsWorld2D Physics { get; }

    public string DataPath { get; }

    /// <summary>The level flow controller loaded from the game's content.</summary>
    public GameController Controller { get; }

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>The loaded data asset of type T with this name.</summary>
    public static T Asset<T>(string name) where T : Engine.Core.DataAsset
    {
        foreach (var asset in AssetManager.LoadAllResources<T>())
        {
            if (asset.Name == name)
            {
                return asset;
            }
        }

        throw new InvalidOperationException($"No {typeof(T).Name} named '{name}' was loaded.");
    }

    public void Seconds(double seconds) => Host.RunFor(seconds);

    public int Count(LogLevel level)
    {
        lock (lines)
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
    }

    /// <summary>Quits this world (stored settings are written) and starts a new one on the same data folder.</summary>
    public GameTestWorld Restart()
    {
        World.Quit();
        Log.LineWritten -= Capture;
        return new GameTestWorld(DataPath);
    }

    public void Dispose()
    {
        Log.LineWritten -= Capture;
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

    private void Capture(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
