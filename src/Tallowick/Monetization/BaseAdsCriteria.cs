using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>
/// Decides whether an advertisement may show now. Placements check before showing and reset once an ad
/// was shown; scene callback lists raise the counters the conditions test.
/// </summary>
public abstract class BaseAdsCriteria : DataAsset, IContentAsset
{
    public virtual void IncrementFloat(string key) => Increment(key, 1.0f);

    public virtual void IncrementInt(string key) => Increment(key, 1);

    public abstract void Increment(string key, float incrementAmount);

    public abstract void Increment(string key, int incrementAmount);

    /// <summary>True when an advertisement may be shown now.</summary>
    public abstract bool CheckCriterias();

    /// <summary>Called after an advertisement was shown.</summary>
    public abstract void ResetCriteriaValues();

    public virtual void ReadContent(AssetReader reader)
    {
    }

    /// <summary>Real seconds since the application started, the clock the criteria measure gaps with.</summary>
    protected static float RealTime => (float)(GameWorld.Current?.Time.RealtimeSinceStartup ?? 0d);
}
