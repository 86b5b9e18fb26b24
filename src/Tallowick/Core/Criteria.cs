namespace Tallowick;

/// <summary>A condition joined to the criteria before it with And or Or.</summary>
public sealed class Criteria
{
    public ConditionalType conditionalType = ConditionalType.And;
    public Condition condition = new();

    /// <summary>
    /// Evaluates the criteria left to right against the observed values: the first condition gives the
    /// result so far (there is nothing before it to join), then an And keeps a false result false without
    /// evaluating its condition, and an Or returns true at once when the result so far is true. A value
    /// missing from <paramref name="values"/> is observed as its type's default. No criteria: false.
    /// </summary>
    public static bool Check(Criteria[] criteria, IReadOnlyDictionary<string, object?> values)
    {
        if (criteria.Length == 0)
        {
            return false;
        }

        // A leading Or has nothing to join: read as the start of the running result, a lone Or(false)
        // would otherwise pass without its condition being looked at.
        var result = criteria[0].condition.Compare(Observed(criteria[0].condition, values));
        for (var i = 1; i < criteria.Length; i++)
        {
            var entry = criteria[i];
            if (entry.conditionalType == ConditionalType.And)
            {
                if (result)
                {
                    result = entry.condition.Compare(Observed(entry.condition, values));
                }
            }
            else
            {
                if (result)
                {
                    return true;
                }

                result = entry.condition.Compare(Observed(entry.condition, values));
            }
        }

        return result;
    }

    private static object? Observed(Condition condition, IReadOnlyDictionary<string, object?> values)
    {
        if (values.TryGetValue(condition.key, out var observed))
        {
            return observed;
        }

        return condition.ValueType is { } type ? DynamicValue.GetDefault(type) : null;
    }
}
