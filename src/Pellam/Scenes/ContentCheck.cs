using Engine.Logging;
using Engine.UI.Text;
using Tallowick;

/// <summary>
/// The files of the content folder the game cannot run without, and those it can, checked once at start
/// before anything loads: a missing required file stops the game with one line naming it (the strict
/// loader alone would notice only some, and a missing asset would only show as errors in play); a missing
/// optional one is a warning. Paths are relative to the content folder, with forward slashes.
/// </summary>
public static class ContentCheck
{
    public static readonly string[] REQUIRED_FILES =
    [
        "bundles/Desktop/Desktop",
        "data/achievement-unlocks.json",
        "data/achievements.json",
        "data/application.json",
        "data/combos.json",
        "data/contexts.json",
        "data/customisation.json",
        "data/entities.json",
        "data/game-events.json",
        "data/game-timelines.json",
        "data/game/game.json",
        "data/game/map.json",
        "data/localization/english.json",
        "data/popups.json",
        "data/preferences.json",
        "data/ranks.json",
        "data/rating.json",
        "data/scenes.json",
        "data/scores.json",
        "data/timing.json",
        "data/tutorials.json",
    ];

    /// <summary>
    /// Without a language the game offers the others; without a font it draws with the built-in one;
    /// without the advertising files it shows no advertisements; without the backend's settings (the account, cloud save, leaderboards and prizes) it plays offline;
    /// without the free-gift files it offers no free gifts.
    /// </summary>
    public static readonly string[] OPTIONAL_FILES =
    [
        "data/ads/ad-network.json",
        "data/ads/always.json",
        "data/ads/criteria.json",
        "data/ads/house.json",
        "data/ads/profile-values.json",
        "data/ads/profile.json",
        "data/ads/rewarded-watched.json",
        "data/ads/selectors.json",
        "data/ads/tiers.json",
        "data/backend/accounts.json",
        "data/backend/connection.json",
        "data/backend/functions.json",
        "data/backend/leaderboard-manager.json",
        "data/backend/leaderboards.json",
        "data/backend/player-data.json",
        "data/backend/popups.json",
        "data/backend/prize-bindings.json",
        "data/backend/prize-rewards.json",
        "data/backend/profanity.json",
        "data/backend/remote-config-manager.json",
        "data/backend/service-account.json",
        "data/free-gifts/remote-defaults.json",
        "data/free-gifts/timer.json",
        "data/localization/french.json",
        "data/localization/german.json",
        "data/localization/spanish.json",
        FontSet.FontsFolderName + "/" + FontSet.RegularFileName,
        FontSet.FontsFolderName + "/" + FontSet.BoldFileName,
    ];

    /// <summary>Null when everything required is there (warning about each optional file missing); else one line saying what is missing.</summary>
    public static string? Check(string contentPath)
    {
        var full = Path.GetFullPath(contentPath);
        var data = Path.Combine(full, TallowickStartup.DataFolderName);
        if (!Directory.Exists(data))
        {
            return $"The game's content is missing: there is no folder {data}. Reinstall the game.";
        }

        var missing = new List<string>();
        foreach (var file in REQUIRED_FILES)
        {
            if (!File.Exists(Path.Combine(full, file)))
            {
                missing.Add(file);
            }
        }

        foreach (var file in OPTIONAL_FILES)
        {
            if (!File.Exists(Path.Combine(full, file)))
            {
                Log.Warning($"The game's content has no {file} (in {full}); the game runs without it.");
            }
        }

        return missing.Count == 0
            ? null
            : $"The game's content in {full} is incomplete: {string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} missing. Reinstall the game.";
    }
}
