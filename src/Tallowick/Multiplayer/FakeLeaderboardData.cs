/*
 * Builds a full set of made-up leaderboard values on start and announces them with a single
 * update. The rows go into the shared data object, so displays subscribed to it refresh as they
 * would for real data.
 */
using Engine.Scenes;

namespace Tallowick.Multiplayer;

/// <summary>Fills a local leaderboard with invented rows when it first starts, for layout work without a service.</summary>
public sealed class FakeLeaderboardData : Component
{
    public const int ROWS = 50;
    public const int TOP_SCORE = 5000;
    public const int SCORE_STEP = 100;

    public LeaderboardData? leaderboardData;
    public Random random = new();

    protected override void OnStart()
    {
        if (leaderboardData is not { } data)
        {
            return;
        }

        // Rank -1 marks the player as unranked; LeaderboardDataDisplay.RankText shows it as blank.
        data.PlayerHighScore = new LeaderboardEntry { PlayerRank = -1, PlayerNickname = "FFF", PlayerScore = "7777" };
        data.DefaultName = "AAA";
        data.EndDateTime = DateTime.UtcNow.AddHours(24);
        var rows = new List<ILeaderboardEntry>(ROWS);
        for (var rank = 1; rank <= ROWS; rank++)
        {
            // Scores fall by 100 per rank: rank 1 gets 5000 and rank 50 gets 5000 - 100 * 49 =
            // 100.
            rows.Add(new LeaderboardEntry
            {
                PlayerRank = rank,
                PlayerScore = (TOP_SCORE - (SCORE_STEP * (rank - 1))).ToString(System.Globalization.CultureInfo.InvariantCulture),
                PlayerNickname = RandomLetters(random, 3),
            });
        }

        data.LeaderboardEntries = rows;
        // Called last, because assigning the properties does not notify anyone.
        data.OnDataUpdated();
    }

    /// <summary><paramref name="count"/> random capital letters.</summary>
    public static string RandomLetters(Random random, int count)
    {
        ArgumentNullException.ThrowIfNull(random);
        var letters = new char[count];
        for (var i = 0; i < count; i++)
        {
            // NextDouble stays below 1, so the offset is 0 to 25 and the letter A to Z; 0.5 gives
            // 13, which is N.
            letters[i] = (char)('A' + (int)Math.Floor(random.NextDouble() * 26));
        }

        return new string(letters);
    }
}
