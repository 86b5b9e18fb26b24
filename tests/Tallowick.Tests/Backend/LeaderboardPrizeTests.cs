/*
 * Follows one leaderboard prize from a posted score to its acknowledgement, with a BackendWorld as
 * the client and a LiveService behind it. The order matters: the score has to be on the board
 * before the season closes, and the prize listeners have to be registered before the app starts
 * that deliver it. Closing the season goes through the service's admin endpoint, using the key
 * found in the service's data folder.
 */
using System.Net.Http.Json;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Tallowick.Tests.Backend;

/// <summary>Bests, seasons and prizes from the client's side against the real service.</summary>
public sealed class LeaderboardPrizeTests
{
    [Fact]
    public async Task A_closed_seasons_prize_is_given_once_across_two_app_starts_saved_as_given_then_acknowledged()
    {
        // The test makes the folder itself because CloseSeasonAsync reads the admin key from it.
        // LiveService therefore does not own it, and the finally block deletes it after the
        // service has been disposed.
        var folder = Directory.CreateTempSubdirectory("pellam-prize-service-").FullName;
        try
        {
            // With the leaderboard cache at 0 ms, a fetch made just after the season closes is not
            // served the old board.
            await using var service = await LiveService.StartAsync(null, folder, "--LeaderboardCacheMilliseconds", "0");
            using var device = new BackendWorld(service.Address);
            Assert.True(device.RunUntil(() => AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null));
            var manager = LeaderboardManager.Instance!;
            var posted = false;
            manager.UpdatePlayerStats(new Dictionary<string, int> { ["points"] = 60 }, _ => posted = true, error => Assert.Fail(error?.Message));
            Assert.True(device.RunUntil(() => posted));
            Assert.Equal(60, LeaderboardManager.PlayerBest!.Single().StatsValue);

            // This week's board shows the player's own row with its rank; the season then rolls over.
            var thisWeek = FirstData(OnlineLeaderboardData.CURRENT_SEASON);
            OnlineLeaderboardData.FetchAll();
            Assert.True(device.RunUntil(() => thisWeek.State == LeaderboardFetchState.Ready));
            Assert.Equal(1, thisWeek.PlayerHighScore!.PlayerRank);
            var week = thisWeek.SeasonNumber;
            await CloseSeasonAsync(service.Address, folder);
            OnlineLeaderboardData.FetchAll();
            // Ready alone could still be left over from the first fetch, so the wait also asks for
            // the next season number.
            Assert.True(device.RunUntil(() => thisWeek.State == LeaderboardFetchState.Ready && thisWeek.SeasonNumber == week + 1));
            Assert.Empty(thisWeek.LeaderboardEntries!);
            // The player has no score in the new season, and a rank of -1 stands for unranked.
            Assert.Equal(-1, thisWeek.PlayerHighScore!.PlayerRank);
            var lastWeek = FirstData(OnlineLeaderboardData.PREVIOUS_SEASON);
            Assert.Equal(week, lastWeek.SeasonNumber);
            Assert.Equal(1, lastWeek.LeaderboardEntries!.Single().PlayerRank);

            // Two app starts answer before the first prize save is back: both carry the prize, it is given once.
            var given = new List<string>();
            LeaderboardManager.OnProcessingPrize.AddListener(given.Add);
            // Receiving a prize is what triggers the acknowledgement, so this is registered before
            // the app starts below.
            LeaderboardManager.RegisterOnPrizeReceivedEvent(manager.AcknowledgePendingPrizes);
            var starts = device.AppStarts.Count;
            // No frame is stepped between the two calls, so the second goes out before the first
            // answer has been handled.
            CloudFunction.AppStart(false);
            CloudFunction.AppStart(false);
            Assert.True(device.RunUntil(() => device.AppStarts.Count == starts + 2));
            Assert.True(device.RunUntil(() => !PlayerDataManager.HasPendingUpload));
            Assert.Equal(["(Vehicle) Rocket Sleigh"], given);
            var stored = device.Await<ReturnGameProfile>(done => CloudFunction.Instance!.GetGameProfile(result => done(result!), error => Assert.Fail(error?.Message)));
            // Reading the profile back from the service shows that the prize id was saved in the
            // cloud and not only on the device.
            var cloudIds = stored.Profile!.ExtraData![LeaderboardManager.ACKNOWLEDGED_PRIZES_KEY]!.ToString()!;
            Assert.Contains(LeaderboardManager.AcknowledgedPrizes!.Single(), cloudIds, StringComparison.Ordinal);

            // The acknowledgement follows the save: soon an app start brings the prize no more.
            var pendingLeft = -1;
            // The acknowledgement runs on its own time, so app starts are repeated until one
            // brings no prizes, at most 20 times. Starting at -1 makes the loop run at least once
            // and keeps "not asked yet" apart from "none left".
            for (var attempt = 0; attempt < 20 && pendingLeft != 0; attempt++)
            {
                var count = device.AppStarts.Count;
                CloudFunction.AppStart(false);
                Assert.True(device.RunUntil(() => device.AppStarts.Count == count + 1));
                pendingLeft = device.AppStarts[^1].Data!.PendingPrizes!.Count;
            }

            Assert.Equal(0, pendingLeft);
            // The prize was not given again by any of the repeated app starts.
            Assert.Single(given);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The test keeps the returned asset and watches its State and SeasonNumber change as FetchAll
    /// refreshes it.
    /// </summary>
    private static OnlineLeaderboardData FirstData(string season) =>
        Tallowick.Assets.AssetManager.LoadAll<OnlineLeaderboardData>().First(data => data.season == season);

    /// <summary>
    /// Throws on any refusal, so a season that did not close fails the test here and not in a later
    /// wait.
    /// </summary>
    private static async Task CloseSeasonAsync(Uri service, string folder)
    {
        using var http = new HttpClient { BaseAddress = service };
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/close-season") { Content = JsonContent.Create(new { }) };
        request.Headers.Add("X-Admin-Key", File.ReadAllText(Path.Combine(folder, "admin.key")));
        (await http.SendAsync(request)).EnsureSuccessStatusCode();
    }
}
