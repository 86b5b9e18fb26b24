using Engine.Scenes;

namespace Tallowick.Multiplayer;

/// <summary>
/// One row per entry, in the order received. Rows are placed by their position in the list, never by the rank
/// they show, so shared ranks (1, 1, 3), gaps and missing ranks all show every row. Rows are made on demand by
/// <see cref="rowFactory"/> under <see cref="layout"/> and reused across updates.
/// </summary>
public class LeaderboardDisplay : LeaderboardDataDisplay
{
    public SceneObject? layout;

    /// <summary>Makes row number <c>index</c> (from 0) under the layout.</summary>
    public Func<SceneObject, int, LeaderboardEntryDisplay>? rowFactory;

    public readonly List<LeaderboardEntryDisplay> leaderboardEntries = [];

    /// <summary>Rows shown by the last update.</summary>
    public int ShownRows { get; private set; }

    public override void OnLeaderboardDataUpdate()
    {
        HideAllEntries();
        if (leaderboardData?.LeaderboardEntries is not { } entries)
        {
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var name = string.IsNullOrEmpty(entry.PlayerNickname) ? leaderboardData.DefaultName : entry.PlayerNickname;
            UpdateEntry(i, entry.PlayerRank, name, entry.PlayerScore);
        }
    }

    /// <summary>Shows row <paramref name="index"/> with <paramref name="rank"/>, making it first when it does not exist.</summary>
    public virtual void UpdateEntry(int index, int rank, string playerName, string value)
    {
        while (leaderboardEntries.Count <= index)
        {
            if (layout is null || rowFactory is null)
            {
                return;
            }

            leaderboardEntries.Add(rowFactory(layout, leaderboardEntries.Count));
        }

        var row = leaderboardEntries[index];
        row.UpdateDisplay(rank, playerName, value);
        row.SceneObject.SetActive(true);
        ShownRows = Math.Max(ShownRows, index + 1);
    }

    public void HideAllEntries()
    {
        foreach (var row in leaderboardEntries)
        {
            row.SceneObject.SetActive(false);
        }

        ShownRows = 0;
    }
}
