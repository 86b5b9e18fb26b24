using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>A group of players: conditions on named profile values, on top of those of its parent tier.</summary>
public sealed class MonetizationTier : DataAsset, IContentAsset
{
    public MonetizationTier? parent;

    public Condition[] conditions = [];

    /// <summary>True when this tier's conditions and every parent's hold for <paramref name="profileValues"/>.</summary>
    public bool AllConditionsMet(IReadOnlyList<BaseProfileValue> profileValues)
    {
        for (var tier = this; tier is not null; tier = tier.parent)
        {
            for (var i = 0; i < tier.conditions.Length; i++)
            {
                var condition = tier.conditions[i];
                var value = Find(profileValues, condition.key);
                if (value is null || !condition.Compare(value.CurrentValueObject))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>"conditions" are objects with "key", "mode", "valueType" and "value"; the parent chain must end.</summary>
    public void ReadContent(AssetReader reader)
    {
        reader.GetReference<MonetizationTier>(nameof(parent), value => parent = value);
        conditions = [.. reader.GetObjects(nameof(conditions), AdsCriteria.ReadCondition)];
        reader.AfterReferences(() =>
        {
            var seen = new HashSet<MonetizationTier>();
            for (var tier = this; tier is not null; tier = tier.parent)
            {
                if (!seen.Add(tier))
                {
                    throw reader.Fail("its parent tiers loop.");
                }
            }
        });
    }

    private static BaseProfileValue? Find(IReadOnlyList<BaseProfileValue> values, string name)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (string.Equals(values[i].Name, name, StringComparison.Ordinal))
            {
                return values[i];
            }
        }

        return null;
    }
}
