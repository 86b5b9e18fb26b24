using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Physics2D;
using Tallowick;
using Tallowick.Assets;
using Tallowick.Events;
using Tallowick.Scoring;

/// <summary>
/// The level flow of a run. Each level is one map part with one basket and one thrown gift; once the gift
/// has finished, <see cref="CheckGame"/> advances to the next level when the basket was scored, ends the
/// run when it was missed, and retries the first level, which is the tutorial. It keeps the level, the
/// best level and the per-level score with its one-point swish bonus, feeds the achievements, and speaks
/// to the rest of the game through global events.
/// </summary>
public sealed class GameController : GameController<GameController>, IContentAsset
{
    /// <summary>The stored-settings entry the scene's start-level control writes.</summary>
    public const string START_LEVEL_KEY = "StartLevel";

    /// <summary>The leaderboard statistic that carries the level a run reached.</summary>
    public const string POINTS_STAT = "points";

    /// <summary>Seconds between a passed level and the next one.</summary>
    public const float NEXT_GAME_DELAY = 1f;

    /// <summary>The smallest best level worth marking with the best-level sign.</summary>
    public const int MIN_BEST_LEVEL_FOR_SIGN = 2;

    /// <summary>The number of levels passed in the current run; 0 is the tutorial level.</summary>
    public Score level = null!;

    /// <summary>The highest level reached at the end of any run.</summary>
    public Score bestLevel = null!;

    /// <summary>The points scored within the current level; its limit is the most a level gives before the swish bonus.</summary>
    public Score score = null!;

    public GlobalEvent? startGameEvent;
    public GlobalEvent? restartGameEvent;
    public GlobalEvent? retryLevelEvent;

    /// <summary>Raised a second after a passed level; must be an event timeline, so a restart can cancel it.</summary>
    public GlobalEvent? nextGameEvent;

    public GlobalEvent? failGameEvent;
    public GlobalEvent? winGameEvent;
    public GlobalEvent? showTutorialEvent;

    /// <summary>Set to the level reached when a run makes a new best.</summary>
    public IAchievementProgress[] scoreAchievements = [];

    /// <summary>Advanced by one for every passed level.</summary>
    public IAchievementProgress[] deliverAchievements = [];

    /// <summary>Advanced by one for every perfect level.</summary>
    public IAchievementProgress[] perfectAchievements = [];

    /// <summary>True while the current level can still earn the swish bonus.</summary>
    public bool swishAvailable = true;

    /// <summary>Whether the player is signed in; signed out until online accounts exist.</summary>
    public IAccountStatus Account { get; set; } = SignedOutAccount.Instance;

    public ILeaderboardService Leaderboard { get; set; } = OfflineLeaderboard.Instance;

    public ICloudSave CloudSave { get; set; } = LocalOnlySave.Instance;

    /// <summary>The points of the current level including the swish bonus, as they stand now.</summary>
    public int LevelScore => score.Value + (swishAvailable ? 1 : 0);

    /// <summary>The level score is at its most and the swish bonus is still available.</summary>
    public bool IsPerfect => LevelScore == (long)score.maxValue + 1;

    public bool IsTutorial => level.Value == 0;

    /// <summary>Answers whether the current map part's basket was scored; reads the map generator unless replaced.</summary>
    internal Func<bool> CurrentPartPassed { get; set; } = ReadCurrentPartPassed;

    public override void OpenGame() => throw new NotImplementedException("The level flow controller does not open games.");

    public override void ExitGame() => throw new NotImplementedException("The level flow controller does not exit games.");

    /// <summary>Begins a run: this becomes the running controller and the level and its score start over.</summary>
    public override void StartGame()
    {
        Current = this;
        level.Reset();
        score.Reset();

        // A swish lost on the last level of the run before does not carry into this one.
        swishAvailable = true;
        startGameEvent?.InvokeGlobal();
    }

    /// <summary>Restarts after a run ended, cancelling a next level that is still pending.</summary>
    public override void ResetGame()
    {
        // Cast first, so a wrongly configured event fails before anything was reset.
        var timeline = (EventTimeline?)nextGameEvent;
        timeline?.Stop();
        level.Reset();
        restartGameEvent?.InvokeGlobal();
        StartGame();
    }

    /// <summary>Plays the level again: its score and swish bonus start over, so a retried level can still be perfect.</summary>
    public void RetryLevel()
    {
        score.Reset();
        swishAvailable = true;
        retryLevelEvent?.InvokeGlobal();
    }

    /// <summary>Runs once the thrown gift has finished: advances, ends the run, or retries the tutorial level.</summary>
    public void CheckGame()
    {
        if (CurrentPartPassed())
        {
            PassLevel();
        }
        else if (!IsTutorial)
        {
            EndGame();
        }
        else
        {
            RetryLevel();
            showTutorialEvent?.InvokeGlobal();
        }

        // A level's end is where progress changes: it goes to disk now, off the frame thread.
        PersistentData.SaveSoon();
    }

    /// <summary>
    /// The run is over. The best level is updated before the statistics and the forced cloud save go out,
    /// so the uploaded save data already carries the new best.
    /// </summary>
    public override void EndGame()
    {
        var reached = level.Value;
        if (bestLevel.Value < reached)
        {
            bestLevel.SetPoints(reached);
            for (var i = 0; i < scoreAchievements.Length; i++)
            {
                scoreAchievements[i].SetPoints(reached);
            }
        }

        TryUpdatePlayerStats();
        failGameEvent?.InvokeGlobal();
    }

    /// <summary>Kills the gift that owns <paramref name="giftCollider"/> (a kill zone's entered callback passes it).</summary>
    public void KillGift(Collider2D? giftCollider)
    {
        if (giftCollider is null)
        {
            return;
        }

        var root = giftCollider.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SceneObject.GetComponent<Gift>()?.Kill();
    }

    public void DisableSwish() => swishAvailable = false;

    /// <summary>Whether the next level would equal the player's best (worth marking once the best is at least 2).</summary>
    public bool IsBest() => bestLevel.Value >= MIN_BEST_LEVEL_FOR_SIGN && bestLevel.Value == level.Value + 1;

    /// <summary>Stores the level a run should start from; text that is not a whole number fails and stores nothing.</summary>
    public void SetStartLevel(string startLevel)
    {
        var parsed = int.Parse(startLevel, NumberStyles.Integer, CultureInfo.InvariantCulture);
        PersistentData.SetInt(START_LEVEL_KEY, parsed);
    }

    public void ReadContent(AssetReader reader)
    {
        reader.GetReference<Score>(nameof(level), value => level = value!);
        reader.GetReference<Score>(nameof(bestLevel), value => bestLevel = value!);
        reader.GetReference<Score>(nameof(score), value => score = value!);
        reader.GetReference<GlobalEvent>(nameof(startGameEvent), value => startGameEvent = value);
        reader.GetReference<GlobalEvent>(nameof(restartGameEvent), value => restartGameEvent = value);
        reader.GetReference<GlobalEvent>(nameof(retryLevelEvent), value => retryLevelEvent = value);
        reader.GetReference<GlobalEvent>(nameof(nextGameEvent), value => nextGameEvent = value);
        reader.GetReference<GlobalEvent>(nameof(failGameEvent), value => failGameEvent = value);
        reader.GetReference<GlobalEvent>(nameof(winGameEvent), value => winGameEvent = value);
        reader.GetReference<GlobalEvent>(nameof(showTutorialEvent), value => showTutorialEvent = value);
        DataAsset[] scoreList = [];
        DataAsset[] deliverList = [];
        DataAsset[] perfectList = [];
        reader.GetReferences<DataAsset>(nameof(scoreAchievements), value => scoreList = value);
        reader.GetReferences<DataAsset>(nameof(deliverAchievements), value => deliverList = value);
        reader.GetReferences<DataAsset>(nameof(perfectAchievements), value => perfectList = value);
        swishAvailable = reader.GetBool(nameof(swishAvailable), swishAvailable);
        reader.AfterReferences(() =>
        {
            if (level is null || bestLevel is null || score is null)
            {
                throw reader.Fail("it needs the scores \"level\", \"bestLevel\" and \"score\".");
            }

            scoreAchievements = Achievements(reader, nameof(scoreAchievements), scoreList);
            deliverAchievements = Achievements(reader, nameof(deliverAchievements), deliverList);
            perfectAchievements = Achievements(reader, nameof(perfectAchievements), perfectList);
        });
    }

    private void PassLevel()
    {
        level.AddPoints(1);
        winGameEvent?.InvokeGlobal();
        for (var i = 0; i < deliverAchievements.Length; i++)
        {
            deliverAchievements[i].AddPoints(1);
        }

        if (IsPerfect)
        {
            for (var i = 0; i < perfectAchievements.Length; i++)
            {
                perfectAchievements[i].AddPoints(1);
            }
        }

        swishAvailable = true;
        score.Reset();
        nextGameEvent?.InvokeGlobalAfter(NEXT_GAME_DELAY);
    }

    /// <summary>Posts the level reached and forces a cloud save when signed in; neither outcome affects the run.</summary>
    private void TryUpdatePlayerStats()
    {
        if (!Account.IsLoggedIn)
        {
            return;
        }

        var stats = new Dictionary<string, int>(1, StringComparer.Ordinal) { [POINTS_STAT] = level.Value };
        try
        {
            Leaderboard.UpdatePlayerStats(stats);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Posting the run's statistics failed");
        }

        try
        {
            CloudSave.SavePlayerDataToServer(true);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Starting the cloud save at the end of the run failed");
        }
    }

    private static IAchievementProgress[] Achievements(AssetReader reader, string member, DataAsset[] assets)
    {
        var result = new IAchievementProgress[assets.Length];
        for (var i = 0; i < assets.Length; i++)
        {
            result[i] = assets[i] as IAchievementProgress
                ?? throw reader.Fail($"'{member}[{i}]' names '{assets[i].Name}', which is not an achievement with progress.");
        }

        return result;
    }

    private static bool ReadCurrentPartPassed()
    {
        var part = MapGenerator.Instance?.currentPart
            ?? throw new InvalidOperationException("The level check needs a map generator with a current map part.");
        return part.Pass;
    }
}
