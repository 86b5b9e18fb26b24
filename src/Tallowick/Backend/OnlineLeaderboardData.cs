using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Tallowick.Assets;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;
using Tallowick.Entities;
using L = Tallowick.Localization.Localization;

namespace Tallowick.Backend;

/// <summary>
/// One leaderboard season as the service reports it (the current or the previous one of <see cref="leaderboardSlug"/>),
/// with the player's own row and the prize tiers. One "get_leaderboard" fills every loaded asset of this type.
/// Offline nothing is asked and <see cref="State"/> says so at once, so no screen waits for an answer that never comes.
/// </summary>
public class OnlineLeaderboardData : DataAsset, IContentAsset, ILeaderboardData
{
    public const string CURRENT_SEASON = "current";
    public const string PREVIOUS_SEASON = "previous";
    public const string ICON_DATUM = "Icon";
    public const string RULE_RANK = "STR_LeaderboardRule_Rank";
    public const string RULE_RANK_BETWEEN = "STR_LeaderboardRule_RankBetweenInclusive";
    public const string RULE_RANK_LESS_EQUAL = "STR_LeaderboardRule_RankLessEqual";
    public const string RULE_SCORE_BETTER_EQUAL = "STR_LeaderboardRule_ScoreBetterEqual";

    public CallbackList onUpdateList = new();

    /// <summary>Which leaderboard of the answer to show.</summary>
    public string leaderboardSlug = string.Empty;

    /// <summary><see cref="CURRENT_SEASON"/> or <see cref="PREVIOUS_SEASON"/>.</summary>
    public string season = CURRENT_SEASON;

    public string leaderboardDisplayName = string.Empty;

    public string playerDefaultName = string.Empty;

    private static int fetching;

    static OnlineLeaderboardData()
    {
        SingletonStates.Register(static () => fetching = 0);
    }

    public event Action onUpdate
    {
        add => onUpdateList.AddListener(value);
        remove => onUpdateList.RemoveListener(value);
    }

    public ILeaderboardEntry? PlayerHighScore { get; private set; }

    public IReadOnlyList<ILeaderboardEntry>? LeaderboardEntries { get; private set; }

    public IReadOnlyList<ILeaderboardPrize>? LeaderboardPrizes { get; private set; }

    public DateTime? EndDateTime { get; private set; }

    /// <summary>The default name in the player's language (the asset holds its text key).</summary>
    public virtual string DefaultName => L.Get(playerDefaultName, playerDefaultName);

    public virtual string DisplayName => L.Get(leaderboardDisplayName, leaderboardDisplayName);

    /// <summary>The last fetch succeeded.</summary>
    public bool UpdateSuccessful { get; private set; }

    public LeaderboardFetchState State { get; private set; }

    /// <summary>The season's number, when the service gave one.</summary>
    public long? SeasonNumber { get; private set; }

    /// <summary>Asks the service for every leaderboard; each loaded asset takes its season from the one answer.</summary>
    public void FetchLeaderboardData() => FetchAll();

    public static void FetchAll()
    {
        var all = AssetManager.LoadAll<OnlineLeaderboardData>();
        if (!AccountManager.IsLoggedIn || CloudFunction.Instance is not { } functions)
        {
            foreach (var data in all)
            {
                data.SetState(LeaderboardFetchState.Offline);
            }

            return;
        }

        foreach (var data in all)
        {
            data.SetState(LeaderboardFetchState.Loading);
        }

        var ticket = ++fetching;
        functions.GetLeaderboard(
            answer =>
            {
                if (ticket != fetching)
                {
                    return;
                }

                foreach (var data in AssetManager.LoadAll<OnlineLeaderboardData>())
                {
                    data.Receive(answer);
                }
            },
            error =>
            {
                if (ticket != fetching)
                {
                    return;
                }

                foreach (var data in AssetManager.LoadAll<OnlineLeaderboardData>())
                {
                    data.UpdateSuccessful = false;
                    data.SetState(error?.Status is FunctionErrorCode.Unavailable or FunctionErrorCode.DeadlineExceeded ? LeaderboardFetchState.Offline : LeaderboardFetchState.Failed);
                }
            });
    }

    /// <summary>Shows <paramref name="leaderboard"/>: rows in the order received, the end, the prizes and the player's own row.</summary>
    public void SetLeaderboardData(Leaderboard leaderboard)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        var entries = new List<ILeaderboardEntry>();
        if (leaderboard.Entries is { } rows)
        {
            foreach (var row in rows)
            {
                if (row is not null)
                {
                    entries.Add(row);
                }
            }
        }

        LeaderboardEntries = entries;
        EndDateTime = leaderboard.SeasonEndsAt?.UtcDateTime;
        SeasonNumber = leaderboard.SeasonNumber;
        SetPrizes(leaderboard.Prizes);

        double? best = null;
        if (LeaderboardManager.PlayerBest is { } bests && season == CURRENT_SEASON)
        {
            foreach (var row in bests)
            {
                if (row is not null && row.LeaderboardSlug == leaderboardSlug)
                {
                    best = row.StatsValue;
                    break;
                }
            }
        }

        var profile = PlayerDataManager.PlayerGameProfile;
        var own = new LeaderboardEntry { StatsValue = best, UserId = profile?.Id ?? AccountManager.UserId, UserNickname = profile?.Nickname, Rank = -1 };
        foreach (var row in entries)
        {
            if (own.UserId is not null && row.PlayerId == own.UserId && row is LeaderboardEntry listed)
            {
                own.Rank = listed.Rank;
                own.StatsValue = listed.StatsValue;
            }
        }

        PlayerHighScore = own;
    }

    public void SetPrizes(List<PrizeConfig>? prizes)
    {
        var list = new List<ILeaderboardPrize>();
        if (prizes is not null)
        {
            foreach (var config in prizes)
            {
                if (config?.Items is { Count: > 0 } items && items[0] is not null)
                {
                    list.Add(CreatePrize(config));
                }
            }
        }

        LeaderboardPrizes = list;
    }

    /// <summary>The tier as shown: the first item's entity (name and icon) and who wins it.</summary>
    public virtual LeaderboardPrize CreatePrize(PrizeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var item = config.Items![0];
        var entity = item.ObjectId is { } id ? Key.GetKey(id) as Entity : null;
        var prize = new LeaderboardPrize
        {
            ObjectId = item.ObjectId,
            PrizeIcon = entity?.GetData<Sprite?>(ICON_DATUM, null),
            PrizeName = entity is not null ? PrizeNameOf(entity) : item.ObjectName,
        };
        if (config.Criteria is { } criteria && Range(criteria) is var (low, high))
        {
            prize.PrizeCriteria = CriteriaText(criteria.Rule, low, high);
        }

        return prize;
    }

    /// <summary>Copies the profile's current id and nickname into the player's own row.</summary>
    public void RefreshPlayerInfo()
    {
        if (PlayerHighScore is LeaderboardEntry own && PlayerDataManager.PlayerGameProfile is { } profile)
        {
            own.UserId = profile.Id;
            own.UserNickname = profile.Nickname;
            OnDataUpdated();
        }
    }

    public void OnDataUpdated() => onUpdateList.Invoke();

    public virtual void ReadContent(AssetReader reader)
    {
        leaderboardSlug = reader.RequireString("leaderboardSlug");
        season = reader.GetString("season", season);
        leaderboardDisplayName = reader.GetString("leaderboardDisplayName", leaderboardDisplayName);
        playerDefaultName = reader.GetString("playerDefaultName", playerDefaultName);
        if (season is not (CURRENT_SEASON or PREVIOUS_SEASON))
        {
            throw reader.Fail("season must be \"current\" or \"previous\"");
        }
    }

    /// <summary>
    /// Who wins a tier in the player's language, said with its range: "Rank 1", "Top 10" for ranks 1 to 10,
    /// "4-10" for ranks 4 to 10, and the lowest score for a score rule. Null for a rule this game does not know.
    /// </summary>
    protected virtual string? CriteriaText(Rule rule, long low, long high) => rule switch
    {
        Rule.Rank => L.Get(RULE_RANK, "Rank {0}", low),
        Rule.RankBetweenInclusive when low == high => L.Get(RULE_RANK, "Rank {0}", low),
        Rule.RankBetweenInclusive when low > 1 => L.Get(RULE_RANK_BETWEEN, "{0}-{1}", low, high),
        Rule.RankBetweenInclusive or Rule.RankLessEqual => L.Get(RULE_RANK_LESS_EQUAL, "Top {0}", high),
        Rule.ScoreBetterEqual => L.Get(RULE_SCORE_BETTER_EQUAL, "Score {0} or more", low),
        _ => null,
    };

    /// <summary>A coin prize is named by its amount; anything else by its name in the player's language.</summary>
    protected virtual string PrizeNameOf(Entity entity) => entity is CoinRewardEntity coins
        ? (DataBinding.DataBindingManager.Get(coins.dataBindKey) is int amount ? amount : 0).ToString(CultureInfo.CurrentCulture)
        : L.Get(entity.Name);

    /// <summary>The tier's bounds: (rank, rank), (first, last), (1, last) or (score, score); null when the value does not fit the rule.</summary>
    private static (long Low, long High)? Range(PrizeCriteria criteria) => criteria.Rule switch
    {
        Rule.Rank when criteria.Value.Integer is { } rank => (rank, rank),
        Rule.RankBetweenInclusive when criteria.Value.IntegerArray is [var first, var last] => (Math.Min(first, last), Math.Max(first, last)),
        Rule.RankLessEqual when criteria.Value.Integer is { } last => (1, last),
        Rule.ScoreBetterEqual when criteria.Value.Integer is { } score => (score, score),
        _ => null,
    };

    private void Receive(GetLeaderboardReturnData? answer)
    {
        var seasons = season == PREVIOUS_SEASON ? answer?.Previous : answer?.Current;
        if (seasons is not null && seasons.TryGetValue(leaderboardSlug, out var board) && board is not null)
        {
            SetLeaderboardData(board);
        }
        else
        {
            // No such season yet (the first week has no previous one): an empty board, not an error.
            LeaderboardEntries = [];
            LeaderboardPrizes = [];
            PlayerHighScore = null;
            EndDateTime = null;
            SeasonNumber = null;
        }

        UpdateSuccessful = true;
        SetState(LeaderboardFetchState.Ready);
    }

    private void SetState(LeaderboardFetchState state)
    {
        State = state;
        OnDataUpdated();
    }
}
