using Tallowick.DataBinding;
using Tallowick.Scoring;

namespace Tallowick.Entities;

/// <summary>A prize whose "unlock" pays coins (the number bound to a data-binding key) and can be granted any number of times.</summary>
public class CoinRewardEntity : Entity
{
    public Score? coinScore;

    /// <summary>The data-binding key whose whole-number value is the number of coins.</summary>
    public string dataBindKey = string.Empty;

    public override void Unlock()
    {
        var coins = DataBindingManager.Get(dataBindKey) is int amount ? amount : 0;
        coinScore?.AddPoints(coins);
    }

    public override void ReadContent(Assets.AssetReader reader)
    {
        base.ReadContent(reader);
        reader.GetReference<Score>("coinScore", value => coinScore = value);
        dataBindKey = reader.GetString("dataBindKey", dataBindKey);
    }
}
