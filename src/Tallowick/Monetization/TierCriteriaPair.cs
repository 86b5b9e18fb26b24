namespace Tallowick.Monetization;

/// <summary>The criteria that apply to players of one monetisation tier.</summary>
public sealed class TierCriteriaPair
{
    public MonetizationTier? tier;

    public BaseAdsCriteria? criteria;
}
