using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>
/// Picks the criteria of the player's current monetisation tier. Counters are raised and reset on the
/// criteria of every tier, so they keep counting whatever tier the player is in.
/// </summary>
public sealed class AdsCriteriaSelector : BaseAdsCriteria
{
    public MonetizationProfile? monetizationProfile;

    public TierCriteriaPair[] criteriaPair = [];

    /// <summary>The criteria paired with the player's tier, or null when no pair names it.</summary>
    public BaseAdsCriteria? GetCriteriaBasedOnTier()
    {
        var tier = monetizationProfile?.Tier;
        if (tier is null)
        {
            return null;
        }

        for (var i = 0; i < criteriaPair.Length; i++)
        {
            if (ReferenceEquals(criteriaPair[i].tier, tier))
            {
                return criteriaPair[i].criteria;
            }
        }

        return null;
    }

    public override bool CheckCriterias() => GetCriteriaBasedOnTier()?.CheckCriterias() ?? false;

    public override void Increment(string key, float incrementAmount)
    {
        for (var i = 0; i < criteriaPair.Length; i++)
        {
            criteriaPair[i].criteria?.Increment(key, incrementAmount);
        }
    }

    public override void Increment(string key, int incrementAmount)
    {
        for (var i = 0; i < criteriaPair.Length; i++)
        {
            criteriaPair[i].criteria?.Increment(key, incrementAmount);
        }
    }

    public override void ResetCriteriaValues()
    {
        for (var i = 0; i < criteriaPair.Length; i++)
        {
            criteriaPair[i].criteria?.ResetCriteriaValues();
        }
    }

    /// <summary>"criteriaPair" are objects with a "tier" and a "criteria", both asset names.</summary>
    public override void ReadContent(AssetReader reader)
    {
        reader.GetReference<MonetizationProfile>(nameof(monetizationProfile), value => monetizationProfile = value);
        criteriaPair = [.. reader.GetObjects(nameof(criteriaPair), static item =>
        {
            var pair = new TierCriteriaPair();
            item.GetReference<MonetizationTier>("tier", value => pair.tier = value);
            item.GetReference<BaseAdsCriteria>("criteria", value => pair.criteria = value);
            return pair;
        })];
    }
}
