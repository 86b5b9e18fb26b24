namespace Tallowick.Monetization;

/// <summary>The tiers of a monetisation profile in priority order; the last one is the fallback.</summary>
public sealed class MonetizationProfileSettings
{
    public MonetizationTier[] tiers = [];

    /// <summary>The first tier whose conditions all hold, else the last tier.</summary>
    public MonetizationTier GetTier(IReadOnlyList<BaseProfileValue> profileValues)
    {
        if (tiers.Length == 0)
        {
            throw new InvalidOperationException("A monetization profile needs at least one tier.");
        }

        for (var i = 0; i < tiers.Length; i++)
        {
            if (tiers[i].AllConditionsMet(profileValues))
            {
                return tiers[i];
            }
        }

        return tiers[^1];
    }
}
