using Tallowick.Monetization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Monetization;

public sealed class OfflineAdsDataTests
{
    /// <summary>A house advertisement's length decides when it may be closed, so a seeded run must pick the same ones.</summary>
    [Fact]
    public void A_seeded_world_picks_the_same_house_advertisements()
    {
        var first = Picks();
        var second = Picks();

        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > 1, "every pick was the same entry");
    }

    private static int[] Picks()
    {
        using var test = new TestWorld(runStartup: false);
        var data = new OfflineAdsData { offlineAdsInfo = [new OfflineAdsInfo(), new OfflineAdsInfo(), new OfflineAdsInfo(), new OfflineAdsInfo()] };
        var picks = new int[24];
        for (var i = 0; i < picks.Length; i++)
        {
            picks[i] = Array.IndexOf(data.offlineAdsInfo, data.GetRandomAdsInfo());
        }

        return picks;
    }
}
