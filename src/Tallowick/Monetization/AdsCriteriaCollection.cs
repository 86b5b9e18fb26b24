/*
 * Joins the answers of child criteria into one and passes counter changes and resets down to them.
 * The collection keeps no counters itself, and since it is a criterion too, collections can nest.
 * ReadContent supplies the children and the joining rule.
 */
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>Several criteria joined by And (all must pass; none passes) or Or (one must pass; none fails).</summary>
public sealed class AdsCriteriaCollection : BaseAdsCriteria
{
    public BaseAdsCriteria[] criterias = [];

    public ConditionalType conditionalType = ConditionalType.And;

    public override bool CheckCriterias()
    {
        switch (conditionalType)
        {
            case ConditionalType.And:
                // Stops at the first child that fails, so later children are not asked; with no
                // children the loop is skipped and the check passes.
                for (var i = 0; i < criterias.Length; i++)
                {
                    if (!criterias[i].CheckCriterias())
                    {
                        return false;
                    }
                }

                return true;
            case ConditionalType.Or:
                for (var i = 0; i < criterias.Length; i++)
                {
                    if (criterias[i].CheckCriterias())
                    {
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }

    public override void Increment(string key, float incrementAmount)
    {
        // Reaches each child whatever conditionalType is, unlike CheckCriterias, which may stop
        // early.
        for (var i = 0; i < criterias.Length; i++)
        {
            criterias[i].Increment(key, incrementAmount);
        }
    }

    public override void Increment(string key, int incrementAmount)
    {
        for (var i = 0; i < criterias.Length; i++)
        {
            criterias[i].Increment(key, incrementAmount);
        }
    }

    public override void ResetCriteriaValues()
    {
        for (var i = 0; i < criterias.Length; i++)
        {
            criterias[i].ResetCriteriaValues();
        }
    }

    public override void ReadContent(AssetReader reader)
    {
        // The array is assigned only when the callback runs; until then criterias stays empty,
        // which passes under And and fails under Or.
        reader.GetReferences<BaseAdsCriteria>(nameof(criterias), value => criterias = value);
        conditionalType = reader.GetEnum(nameof(conditionalType), conditionalType);
    }
}
