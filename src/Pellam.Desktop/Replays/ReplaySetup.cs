using Engine.Core;
using Engine.Replays;
using Engine.Settings;

namespace Pellam.Desktop.Replays;

/// <summary>
/// A replay made ready to play: read and checked, with a data folder of its own that holds the stored
/// settings the run began with (the player's own data is never touched by a replay), and the boot options
/// of the recorded run. The replay runs offline: what the service answered is not part of it.
/// </summary>
public sealed class ReplaySetup : IDisposable
{
    private ReplaySetup(ReplayRecording recording, string dataPath, GameBootOptions boot)
    {
        Recording = recording;
        DataPath = dataPath;
        Boot = boot;
    }

    public ReplayRecording Recording { get; }

    public ReplayHeader Header => Recording.Header;

    /// <summary>The replay's own data folder, removed when it is done.</summary>
    public string DataPath { get; }

    public GameBootOptions Boot { get; }

    /// <summary>Whether the recorded run used the game's service (whose answers a replay does not have).</summary>
    public bool RecordedOnline => Header.Launch.TryGetValue(RunRecording.ONLINE_KEY, out var online) && online == "true";

    /// <summary>The outcome the recorded run wrote, when it ended before the replay was made.</summary>
    public RunOutcome? RecordedOutcome => RunOutcome.FromJson(Header.Outcome);

    /// <summary>Reads <paramref name="path"/> for this game; refused replays are a <see cref="ReplayException"/> naming what differs.</summary>
    public static ReplaySetup Open(string path, ReplayIdentity identity, string contentPath)
    {
        var recording = ReplayRecording.Read(path, identity.GameVersion, identity.ContentVersion);
        var header = recording.Header;
        if (header.Clock is not (ReplayFormat.SteppedClockName or ReplayFormat.ManualClockName) || header.ScreenWidth <= 0 || header.ScreenHeight <= 0)
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: its header is incomplete.");
        }

        if (header.Launch.TryGetValue(RunRecording.SCENE_KEY, out var first) && first is not (GameScenes.Startup or GameScenes.Menu or GameScenes.Game))
        {
            throw new ReplayException(ReplayProblem.Damaged, $"The replay '{path}' is damaged: it starts in a scene the game does not have ('{first}').");
        }

        var dataPath = Directory.CreateTempSubdirectory("pellam-replay-").FullName;
        if (header.Settings.Length > 0)
        {
            File.WriteAllText(Path.Combine(dataPath, StoredSettings.DefaultFileName), header.Settings);
        }

        var boot = new GameBootOptions
        {
            DataPath = dataPath,
            ContentPath = contentPath,
            Seed = header.Seed,
            Development = Flag(header, RunRecording.DEVELOPMENT_KEY),
            Autoplay = Flag(header, RunRecording.AUTOPLAY_KEY),
        };
        if (header.Launch.TryGetValue(RunRecording.SCENE_KEY, out var scene))
        {
            boot = boot with { FirstScene = scene };
        }

        return new ReplaySetup(recording, dataPath, boot);
    }

    /// <summary>The world's options for the replay: the recorded seed and screen, on <paramref name="clock"/>.</summary>
    public WorldOptions WorldOptions(Engine.Time.ManualClock clock) =>
        GameBoot.WorldOptions(Boot) with { Clock = clock, ScreenWidth = Header.ScreenWidth, ScreenHeight = Header.ScreenHeight };

    /// <summary>
    /// Starts playing in <paramref name="world"/>, made from <see cref="WorldOptions"/> and not yet composed: its
    /// input and wall clock come from the replay from now on (a window host's input is replaced after it attaches).
    /// </summary>
    public ReplayPlayer Attach(GameWorld world)
    {
        var player = new ReplayPlayer(Recording, world.Input.KeyCount);
        world.Input.Source = player;
        Tallowick.Timing.WallClock.Current = new RunWallClock(() => player.UtcNow(world));
        return player;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A file still held open is left in the temporary folder; the system clears it.
        }
    }

    private static bool Flag(ReplayHeader header, string key) => header.Launch.TryGetValue(key, out var value) && value == "true";
}
