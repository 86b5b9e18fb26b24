/*
 * Fills the labels and icon of one prize row from values passed in by its caller; each widget is
 * optional, and one that is not set is skipped.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Multiplayer;

/// <summary>One prize tier: who wins it, its icon and its name.</summary>
public class LeaderboardPrizeDisplay : Component
{
    public UiText? prizeCriteriaInfo;
    public UiImage? prizeIcon;
    public UiText? prizeName;

    public virtual void UpdateDisplay(string? criteriaInfo, Sprite? icon, string? name)
    {
        if (prizeCriteriaInfo is not null)
        {
            // Null becomes empty text, so a reused row does not keep the criteria of its earlier
            // tier.
            prizeCriteriaInfo.Text = criteriaInfo ?? string.Empty;
        }

        if (prizeIcon is not null && icon is not null)
        {
            prizeIcon.Sprite = icon;
        }

        if (prizeName is not null)
        {
            prizeName.Text = name ?? string.Empty;
        }
    }
}
