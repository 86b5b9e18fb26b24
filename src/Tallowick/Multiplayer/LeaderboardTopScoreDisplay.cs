/*
 * Writes the player's own high score entry into up to three optional labels on each data update;
 * without such an entry the labels keep their text.
 */
using Engine.UI;

namespace Tallowick.Multiplayer;

/// <summary>The player's own row: rank (blank when unranked), nickname and value.</summary>
public class LeaderboardTopScoreDisplay : LeaderboardDataDisplay
{
    public UiText? rankPositionText;
    public UiText? nameText;
    public UiText? valueText;

    public override void OnLeaderboardDataUpdate()
    {
        if (leaderboardData?.PlayerHighScore is not { } own)
        {
            return;
        }

        if (rankPositionText is not null)
        {
            rankPositionText.Text = RankText(own.PlayerRank);
        }

        if (nameText is not null)
        {
            // Nicknames are player-written, so markup is turned off before the text is set; an
            // empty one falls back to the default name.
            nameText.RichText = false;
            nameText.Text = string.IsNullOrEmpty(own.PlayerNickname) ? leaderboardData.DefaultName : own.PlayerNickname;
        }

        if (valueText is not null)
        {
            valueText.Text = own.PlayerScore;
        }
    }
}
