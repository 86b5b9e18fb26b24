using Engine.Logging;
using Engine.Scenes;
using Tallowick.Scoring;

namespace Tallowick.Notifications;

/// <summary>
/// Decides when the rate prompt may appear: once per installation, after a failed game that reached
/// <see cref="levelNeeded"/>, and never after the player already rated the game.
/// </summary>
public sealed class RateAppCriteria : Component
{
    /// <summary>Stored-settings integer: 1 once the prompt was shown.</summary>
    public const string criteria1ShownPrefsKey = "Criteria1Shown";

    public RateAppController? rateAppController;

    /// <summary>The level a failed game must have reached.</summary>
    public int levelNeeded;

    /// <summary>The level counter.</summary>
    public Score? level;

    /// <summary>The level at the last failed game.</summary>
    public int levelReached;

    /// <summary>Bound to the game-failed event.</summary>
    public void OnFailGame()
    {
        if (level is null)
        {
            Log.Warning($"{this} has no level score to read.");
            return;
        }

        levelReached = level.Value;
    }

    /// <summary>Bound to the moment the prompt may appear.</summary>
    public void CheckRateAppCriteria()
    {
        if (RateAppController.AppRated
            || levelReached < levelNeeded
            || PersistentData.GetInt(criteria1ShownPrefsKey, 0) != 0)
        {
            return;
        }

        if (rateAppController is null)
        {
            // Not marked as shown: the prompt can still appear once the scene is fixed.
            Log.Warning($"{this} has no rate controller to show the prompt with.");
            return;
        }

        PersistentData.SetInt(criteria1ShownPrefsKey, 1);
        rateAppController.ShowRateAppUI();
    }
}
