/*
 * Shows the leaderboard's prizes as rows: each data update hides the existing rows, then fills and
 * shows one per prize in list order, growing the pool as needed.
 */
using Engine.Scenes;

namespace Tallowick.Multiplayer;

/// <summary>One row per prize tier, made on demand by <see cref="rowFactory"/> under <see cref="layout"/> and reused.</summary>
public class LeaderboardPrizeListDisplay : LeaderboardDataDisplay
{
    public SceneObject? layout;
    public Func<SceneObject, int, LeaderboardPrizeDisplay>? rowFactory;
    public readonly List<LeaderboardPrizeDisplay> prizeDisplays = [];

    public override void OnLeaderboardDataUpdate()
    {
        if (leaderboardData?.LeaderboardPrizes is not { } prizes || layout is null || rowFactory is null)
        {
            return;
        }

        // Hiding all rows first keeps surplus ones out of sight: with five rows and three prizes,
        // rows 3 and 4 stay hidden.
        foreach (var row in prizeDisplays)
        {
            row.SceneObject.SetActive(false);
        }

        for (var j = 0; j < prizes.Count; j++)
        {
            // One check is enough because j rises by one: with two rows, j = 2 adds row 2 before
            // it is read.
            if (j >= prizeDisplays.Count)
            {
                prizeDisplays.Add(rowFactory(layout, j));
            }

            UpdateRow(prizeDisplays[j], prizes[j], j);
            prizeDisplays[j].SceneObject.SetActive(true);
        }
    }

    protected virtual void UpdateRow(LeaderboardPrizeDisplay row, ILeaderboardPrize prize, int index) =>
        row.UpdateDisplay(prize.PrizeCriteria, prize.PrizeIcon, prize.PrizeName);
}
