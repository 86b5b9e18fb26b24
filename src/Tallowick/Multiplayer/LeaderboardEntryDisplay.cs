using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Multiplayer;

/// <summary>One row: rank, name and value. Names are players' own text, so they are never read as markup.</summary>
public class LeaderboardEntryDisplay : Component
{
    public UiText? rankPositionText;
    public UiText? nameText;
    public UiText? valueText;

    /// <summary>Shows the row; a rank of zero or less (none given) shows nothing.</summary>
    public virtual void UpdateDisplay(int position, string playerName, string value)
    {
        if (rankPositionText is not null)
        {
            rankPositionText.Text = LeaderboardDataDisplay.RankText(position);
        }

        if (nameText is not null)
        {
            nameText.RichText = false;
            nameText.Text = playerName;
        }

        if (valueText is not null)
        {
            valueText.Text = value;
        }
    }
}
