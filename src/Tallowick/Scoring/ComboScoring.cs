using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Tallowick.Assets;
using Tallowick.Entities;

namespace Tallowick.Scoring;

/// <summary>
/// Counts a combo of successive actions: each action raises the combo and adds its points multiplied by
/// the combo. The combo ends <see cref="timeout"/> seconds of game time after the last change and then pays
/// its points into <see cref="score"/>; cancelling it loses them.
/// </summary>
public class ComboScoring : Key, IPoints
{
    public const string DefaultPointsKey = "Points";
    public const int DefaultMaxCombo = 99;
    public const float DefaultTimeout = 3f;

    /// <summary>Room for the actions of a long combo, so appending during play does not grow the list.</summary>
    private const int TrickCapacity = 16;

    /// <summary>The score object to increment.</summary>
    public Score? score;

    /// <summary>Key to find points value from entity.</summary>
    public string pointsKey = DefaultPointsKey;

    /// <summary>The max combo we can reach.</summary>
    public int maxCombo = DefaultMaxCombo;

    /// <summary>The time for timeout.</summary>
    public float timeout = DefaultTimeout;

    /// <summary>If we should only add points to combo when it ends.</summary>
    public bool addPointsOnComboEnd = true;

    /// <summary>The actions counted in the current combo.</summary>
    public readonly List<Entity> tricks = new(TrickCapacity);

    private RoutineHandle timeoutRoutine;
    private ApplicationManager? routineHost;
    private ComboTimeoutRoutine? timeoutWait;
    private double timeoutTime;

    public event Action? onComboUpdated;

    public event Action? onIncrementPoints;

    public event Action? onComboCancel;

    /// <summary>The current combo count.</summary>
    public int CurrentCombo { get; private set; }

    /// <summary>The points collected in the current combo.</summary>
    public int Value { get; private set; }

    public int MaxCombo => maxCombo;

    /// <summary>Whether the timeout routine is waiting for the combo to end.</summary>
    public bool IsRunning => timeoutRoutine.IsRunning;

    /// <summary>The game time has reached the moment the combo ends.</summary>
    internal bool HasTimedOut => GameTime >= timeoutTime;

    private static double GameTime => GameWorld.Current?.Time.Time ?? 0;

    private int SafeMaxCombo => Math.Max(1, maxCombo);

    public void IncrementCombo(int amount) => SetCombo((int)Math.Clamp((long)CurrentCombo + amount, int.MinValue, int.MaxValue));

    public void SetCombo(int amount)
    {
        timeoutTime = GameTime + timeout;
        CurrentCombo = Math.Clamp(amount, 0, SafeMaxCombo);
        onComboUpdated?.Invoke();
        StartTimeout();
    }

    /// <summary>Adds the points multiplied by the current combo (at least 1).</summary>
    public void AddPoints(int points)
    {
        var multiplied = (long)points * Math.Clamp(CurrentCombo, 1, SafeMaxCombo);
        SetPoints((int)Math.Clamp(Value + multiplied, int.MinValue, int.MaxValue));
    }

    public void SetPoints(int points)
    {
        Value = points;
        timeoutTime = GameTime + timeout;
        onIncrementPoints?.Invoke();
        StartTimeout();
        if (!addPointsOnComboEnd)
        {
            // The score mirrors the combo's points at once.
            score?.SetPoints(points);
        }
    }

    /// <summary>Counts the action: raises the combo, remembers the action and adds its points.</summary>
    public void AddComboPoints(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        SetCombo(CurrentCombo + 1);
        tricks.Add(entity);
        AddPoints(PointsOf(entity));
    }

    /// <summary>As <see cref="AddComboPoints"/>, but an action already in this combo only adds its points again.</summary>
    public void AddComboPointsWithCheck(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!tricks.Contains(entity))
        {
            SetCombo(CurrentCombo + 1);
            tricks.Add(entity);
        }

        AddPoints(PointsOf(entity));
    }

    /// <summary>Pays the combo's points into the score (when it pays on end), then resets the combo.</summary>
    public void EndCombo()
    {
        if (addPointsOnComboEnd)
        {
            if (score is null)
            {
                Log.Warning(AssetName + " has no score to pay " + Value + " combo points into.");
            }
            else
            {
                score.AddPoints(Value);
            }
        }

        Reset();
    }

    /// <summary>Ends the combo without paying its points.</summary>
    public void Cancel()
    {
        Reset();
        onComboCancel?.Invoke();
    }

    public void Reset()
    {
        StopTimeout();
        CurrentCombo = 0;
        Value = 0;
        tricks.Clear();
        onComboUpdated?.Invoke();
    }

    public override void Initialize()
    {
        base.Initialize();
        CurrentCombo = 0;
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        reader.GetReference<Score>("score", value => score = value);
        pointsKey = reader.GetString("pointsKey", pointsKey);
        maxCombo = reader.GetInt("maxCombo", maxCombo);
        timeout = reader.GetFloat("timeout", timeout);
        addPointsOnComboEnd = reader.GetBool("addPointsOnComboEnd", addPointsOnComboEnd);
        if (maxCombo < 1)
        {
            throw reader.Fail("\"maxCombo\" must be at least 1.");
        }

        if (timeout < 0)
        {
            throw reader.Fail("\"timeout\" must not be negative.");
        }
    }

    private int PointsOf(Entity entity) => entity.GetData(pointsKey, 0);

    private void StartTimeout()
    {
        if (timeoutRoutine.IsRunning)
        {
            return;
        }

        var host = ApplicationManager.Instance;
        if (host is null)
        {
            return;
        }

        timeoutWait ??= new ComboTimeoutRoutine(this);
        routineHost = host;
        timeoutRoutine = host.StartRoutine(timeoutWait);
    }

    private void StopTimeout()
    {
        if (timeoutRoutine.IsRunning)
        {
            routineHost?.StopRoutine(timeoutRoutine);
        }

        timeoutRoutine = default;
        routineHost = null;
    }
}
