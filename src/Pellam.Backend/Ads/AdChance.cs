namespace Pellam.Backend.Ads;

/// <summary>The dice of the ad network: whether a request fills or fails, and which creative it gets.</summary>
public class AdChance
{
    /// <summary>True with probability <paramref name="rate"/> (never for 0, always for 1).</summary>
    public virtual bool Happens(double rate) => rate >= 1 || (rate > 0 && Random.Shared.NextDouble() < rate);

    public virtual int Pick(int count) => Random.Shared.Next(count);
}
