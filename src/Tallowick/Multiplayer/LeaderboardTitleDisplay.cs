/*
 * Copies the leaderboard's display name into the title label on each data update; without data or
 * label, nothing changes.
 */
using Engine.UI;

namespace Tallowick.Multiplayer;

/// <summary>The leaderboard's title.</summary>
public class LeaderboardTitleDisplay : LeaderboardDataDisplay
{
    public UiText? titleText;

    public override void OnLeaderboardDataUpdate()
    {
        if (leaderboardData is not null && titleText is not null)
        {
            titleText.Text = leaderboardData.DisplayName;
        }
    }
}
