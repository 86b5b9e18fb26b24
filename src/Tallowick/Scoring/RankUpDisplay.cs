using System.Globalization;
using Engine.Logging;
using Engine.UI;
using Tallowick.UI;

namespace Tallowick.Scoring;

/// <summary>
/// Announces a new rank once: <see cref="Check"/> shows the display when the ranking's current rank is
/// above the last one announced, which is kept in the stored settings under the ranking's name followed
/// by its score's ID.
/// </summary>
public class RankUpDisplay : DisplayBehaviour
{
    /// <summary>The rank controller.</summary>
    public Ranking? ranking;

    /// <summary>The header display text.</summary>
    public UiText? header;

    /// <summary>The icon to display.</summary>
    public UiImage? icon;

    private string? prefsKey;
    private Ranking? keyRanking;
    private Score? keyScore;

    /// <summary>The stored-settings entry of the last rank announced; null without a ranking score.</summary>
    public string? PrefsKey
    {
        get
        {
            var score = ranking?.score;
            if (score is null)
            {
                return null;
            }

            if (prefsKey is null || !ReferenceEquals(keyRanking, ranking) || !ReferenceEquals(keyScore, score))
            {
                keyRanking = ranking;
                keyScore = score;
                prefsKey = ranking!.Name + score.id.ToString(CultureInfo.InvariantCulture);
            }

            return prefsKey;
        }
    }

    /// <summary>Shows the display when the current rank has not been announced yet.</summary>
    public void Check()
    {
        var key = PrefsKey;
        if (key is null)
        {
            Log.Warning(Name + " has no ranking score to check.");
            return;
        }

        if (ranking!.CurrentRank is { } rank && PersistentData.GetInt(key, 0) < rank.Index)
        {
            Show();
        }
    }

    /// <summary>Shows the current rank and remembers it as announced.</summary>
    public override void Show()
    {
        base.Show();
        if (ranking?.CurrentRank is not { } rank)
        {
            return;
        }

        if (header is not null)
        {
            header.Text = rank.name;
        }

        if (icon is not null)
        {
            icon.Sprite = rank.icon;
        }

        if (PrefsKey is { } key)
        {
            PersistentData.SetInt(key, rank.Index);
        }
    }
}
