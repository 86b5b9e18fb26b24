using Engine.Scenes;

namespace Tallowick.Multiplayer;

/// <summary>
/// The base of every leaderboard display: shows its data once when created, again on each update of the data
/// and, when <see cref="refreshWhenEnabled"/>, each time it is enabled. Displays never fetch data themselves.
/// </summary>
public abstract class LeaderboardDataDisplay : Component
{
    public ILeaderboardData? leaderboardData;
    public bool refreshWhenEnabled = true;

    private ILeaderboardData? subscribed;

    /// <summary>Shows another data object from now on.</summary>
    public void SetData(ILeaderboardData? data)
    {
        if (subscribed is not null)
        {
            subscribed.onUpdate -= OnLeaderboardDataUpdate;
        }

        leaderboardData = data;
        subscribed = data;
        if (data is not null)
        {
            data.onUpdate += OnLeaderboardDataUpdate;
        }

        OnLeaderboardDataUpdate();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetData(leaderboardData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (refreshWhenEnabled)
        {
            OnLeaderboardDataUpdate();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onUpdate -= OnLeaderboardDataUpdate;
            subscribed = null;
        }

        base.OnDestroy();
    }

    public virtual void OnLeaderboardDataUpdate()
    {
    }

    /// <summary>A rank as shown: blank for a missing, zero or negative rank.</summary>
    public static string RankText(int rank) => rank > 0 ? rank.ToString(System.Globalization.CultureInfo.CurrentCulture) : string.Empty;
}
