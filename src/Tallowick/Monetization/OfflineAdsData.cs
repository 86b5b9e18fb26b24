using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>The house advertisements, shown when the ad network has nothing or cannot be reached.</summary>
public sealed class OfflineAdsData : DataAsset, IContentAsset
{
    public OfflineAdsInfo[] offlineAdsInfo = [];

    /// <summary>
    /// Picks the entries, from the world's seeded random source so a replay shows the same house ads; tests
    /// replace it to choose one.
    /// </summary>
    public Func<int, int> random = static count => (GameWorld.Current?.Random ?? Random.Shared).Next(count);

    /// <summary>An entry chosen uniformly at random, or null when there is none.</summary>
    public OfflineAdsInfo? GetRandomAdsInfo() => offlineAdsInfo.Length == 0 ? null : offlineAdsInfo[random(offlineAdsInfo.Length)];

    /// <summary>"offlineAdsInfo" are objects with "videoPath", "videoLength", "title", "message", "art" and "storeLink"; the game draws the pictures.</summary>
    public void ReadContent(AssetReader reader)
    {
        offlineAdsInfo = [.. reader.GetObjects(nameof(offlineAdsInfo), static item =>
        {
            var info = new OfflineAdsInfo
            {
                videoPath = item.GetString("videoPath", string.Empty),
                videoLength = item.GetFloat("videoLength", 0f),
                title = item.GetString("title", string.Empty),
                message = item.GetString("message", string.Empty),
                art = item.GetString("art", string.Empty),
                storeLink = item.GetString("storeLink", string.Empty),
            };
            if (info.videoLength < 0f)
            {
                throw item.Fail("videoLength must not be negative.");
            }

            return info;
        })];
    }
}
