using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Logging;
using Engine.Replays;
using Engine.Settings;

namespace Pellam.Desktop.Replays;

/// <summary>
/// The recording of this run: made before the world (the stored settings it starts from are read then),
/// attached once the world has its input, and taken as a replay when the run ends or a replay is watched.
/// </summary>
public sealed class RunRecording
{
    public const string AUTOPLAY_KEY = "autoplay";
    public const string DEVELOPMENT_KEY = "development";
    public const string ONLINE_KEY = "online";
    public const string SCENE_KEY = "scene";
    public const string ROUND_START_MARK = "roundStart";

    /// <summary>Stored settings a replay never holds: the device's sign-in secret and the session's tokens.</summary>
    private static readonly string[] SECRET_KEYS = [Tallowick.Backend.DeviceSecret.DEVICE_ID_KEY, Tallowick.Backend.AccountManager.SESSION_KEY];

    private readonly ReplayIdentity identity;

    // Earlier replays being moved out of the way; a replay is written only once that is done.
    private readonly Task roomMade;
    // The settings file as the run starts, cleaned of its secrets on a worker (the JSON tree costs start-up time).
    private readonly Task<string> settings;
    private readonly Dictionary<string, string> launch;
    private int screenWidth;
    private int screenHeight;
    private GameWorld? world;

    public RunRecording(ReplayIdentity identity, string? dataPath, GameBootOptions boot, bool online, Task? roomMade = null)
    {
        this.identity = identity;
        this.roomMade = roomMade ?? Task.CompletedTask;
        var text = ReadSettings(dataPath);
        settings = text.Length == 0 ? Task.FromResult(text) : Task.Run(() => WithoutSecrets(text));
        launch = new Dictionary<string, string>
        {
            [AUTOPLAY_KEY] = boot.Autoplay ? "true" : "false",
            [DEVELOPMENT_KEY] = boot.Development ? "true" : "false",
            [ONLINE_KEY] = online ? "true" : "false",
            [SCENE_KEY] = boot.FirstScene,
        };
    }

    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>
    /// Starts recording <paramref name="target"/> as soon as it is made, before the game is composed in it: from
    /// here on the game's wall clock is the run's own, which its replay reads alike.
    /// </summary>
    public void Begin(GameWorld target)
    {
        world = target;
        Recorder = new ReplayRecorder(target, target.Input.Source);
        var recorder = Recorder;
        Tallowick.Timing.WallClock.Current = new RunWallClock(() => recorder.UtcNow);
    }

    /// <summary>Puts the recorder between <paramref name="target"/> and the input source it has now (the window's, once attached).</summary>
    public void Attach(GameWorld target)
    {
        if (Recorder is null || world != target)
        {
            Begin(target);
        }

        if (target.Input.Source != Recorder)
        {
            Recorder!.Inner = target.Input.Source;
            target.Input.Source = Recorder;
        }

        screenWidth = target.Rendering.ScreenWidth;
        screenHeight = target.Rendering.ScreenHeight;
    }

    /// <summary>The run so far as a replay, ending as <paramref name="outcome"/> says (null while it still runs).</summary>
    public ReplayRecording? Take(RunOutcome? outcome)
    {
        if (Recorder is null || world is null)
        {
            return null;
        }

        return Recorder.Take(new ReplayHeader
        {
            GameVersion = identity.GameVersion,
            ContentVersion = identity.ContentVersion,
            Seed = world.Seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Settings = settings.GetAwaiter().GetResult(),
            Launch = new Dictionary<string, string>(launch),
            Marks = new Dictionary<string, long> { [ROUND_START_MARK] = ReplayHooks.RoundStartFrame },
            Outcome = outcome?.ToJson(),
        });
    }

    /// <summary>Writes the replay to <paramref name="path"/>; a failure is logged as an error (the run itself is not lost) and returns false.</summary>
    public bool Save(string path, RunOutcome? outcome)
    {
        try
        {
            if (Take(outcome) is not { } replay)
            {
                return false;
            }

            roomMade.GetAwaiter().GetResult();
            replay.Write(path);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the replay to '{path}': {exception.Message}");
            return false;
        }
    }

    /// <summary>
    /// The settings file without the device's sign-in secret and the session's tokens: a replay is a file to
    /// share, and a replay plays offline, so it needs neither. A file that does not read is left out whole
    /// (the world will set it aside and start from defaults, as the replay then does).
    /// </summary>
    public static string WithoutSecrets(string settings)
    {
        try
        {
            if (JsonNode.Parse(settings) is not JsonObject document)
            {
                return string.Empty;
            }

            if (document["entries"] is JsonObject entries)
            {
                for (var i = 0; i < SECRET_KEYS.Length; i++)
                {
                    entries.Remove(SECRET_KEYS[i]);
                }
            }

            return document.ToJsonString();
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or InvalidOperationException)
        {
            return string.Empty;
        }
    }

    private static string ReadSettings(string? dataPath)
    {
        if (dataPath is null)
        {
            return string.Empty;
        }

        var path = Path.Combine(dataPath, StoredSettings.DefaultFileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The world will meet the same problem and report it; the replay starts from no settings then.
            Log.Warning($"The stored settings could not be read for the replay: {exception.Message}");
            return string.Empty;
        }
    }
}
