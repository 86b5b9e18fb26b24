/*
 * Holds leaderboard values that other code assigns, and tells listeners only when OnDataUpdated is
 * called. Writers should set all the properties first, then call it once, so displays don't draw a
 * half-filled board.
 */
using Engine.Core;

namespace Tallowick.Multiplayer;

/// <summary>Leaderboard data written by code (the fake-data component, layout work) rather than fetched.</summary>
public sealed class LeaderboardData : DataAsset, ILeaderboardData
{
    public CallbackList onUpdateList = new();

    public event Action onUpdate
    {
        // Event subscribers join onUpdateList, so one Invoke reaches them and any listeners added
        // directly.
        add => onUpdateList.AddListener(value);
        remove => onUpdateList.RemoveListener(value);
    }

    public ILeaderboardEntry? PlayerHighScore { get; set; }

    public IReadOnlyList<ILeaderboardEntry>? LeaderboardEntries { get; set; }

    public IReadOnlyList<ILeaderboardPrize>? LeaderboardPrizes { get; set; }

    public string DefaultName { get; set; } = string.Empty;

    public DateTime? EndDateTime { get; set; }

    public string DisplayName { get; set; } = string.Empty;

    public void OnDataUpdated() => onUpdateList.Invoke();
}
