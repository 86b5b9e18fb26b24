/*
 * Lets LeaderboardPrepopulate fill the board of a local test service while a game is signed in to
 * it, then reads the board back through the game. The Run helper steps the game until a condition
 * holds, which both the sign-in and the fetch depend on.
 */
using Pellam.Tests.Game;
using Tallowick.Backend;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Leaderboards;

public sealed class LeaderboardPrepopulateTests
{
    [Fact]
    public async Task The_filler_adds_named_players_to_a_loopback_service_and_leaves_the_player_signed_in()
    {
        // The cache time of 0 lets the fetch further down see rows that were added a moment
        // before.
        await using var service = await LiveService.StartAsync(null, null, "--SignInPermitsPerMinute", "1000", "--LeaderboardCacheMilliseconds", "0");
        var folder = Directory.CreateTempSubdirectory("pellam-filler-").FullName;
        try
        {
            using var game = new GameSceneWorld(folder, backend: service.Address);
            Assert.True(Run(game, () => AccountManager.IsLoggedIn));
            var player = AccountManager.UserId;
            var filler = game.Host.World.CreateObject("Filler").AddComponent<LeaderboardPrepopulate>();
            filler.numberOfEntries = 6;

            // An address that is not loopback must be refused, which PopulateFakeData reports by
            // returning false. With service set back to null it starts.
            filler.service = new Uri("http://203.0.113.5:5180/");
            Assert.False(filler.PopulateFakeData());
            filler.service = null;
            Assert.True(filler.PopulateFakeData());
            Assert.Equal(6, await filler.WhenDone());
            // The user id was noted before the filling, so a filler that left one of its own
            // players signed in would fail here.
            Assert.Equal(player, AccountManager.UserId);

            var board = Tallowick.Assets.AssetManager.LoadAll<OnlineLeaderboardData>().First(data => data.season == OnlineLeaderboardData.CURRENT_SEASON);
            OnlineLeaderboardData.FetchAll();
            Assert.True(Run(game, () => board.State == LeaderboardFetchState.Ready));
            Assert.Equal(6, board.LeaderboardEntries!.Count);
            Assert.All(board.LeaderboardEntries, row => Assert.Matches("^[A-Z]{3}$", row.PlayerNickname!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Steps up to 3000 frames with a millisecond's sleep after each, which gives the service real
    /// time to answer. The condition is asked once more at the end, so running out of frames
    /// returns false.
    /// </summary>
    private static bool Run(GameSceneWorld game, Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            game.Host.Step();
            Thread.Sleep(1);
        }

        return done();
    }
}
