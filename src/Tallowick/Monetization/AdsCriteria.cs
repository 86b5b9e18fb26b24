using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>
/// Counters under string keys, a minimum gap between advertisements and conditions on the counters. The
/// counters and the time of the last ad live in memory for one run of the application.
/// </summary>
public sealed class AdsCriteria : BaseAdsCriteria
{
    public const string DEFAULT_TIMER_KEY = "PreviousVideoTimer";

    /// <summary>Key to set previous ad time: the seconds since the last ad are written under it before each check.</summary>
    public string timerKey = DEFAULT_TIMER_KEY;

    /// <summary>Conditions on <see cref="data"/>, joined left to right by And or Or.</summary>
    public Criteria[] criterias = [];

    /// <summary>The counters.</summary>
    public readonly Dictionary<string, object?> data = new(StringComparer.Ordinal);

    /// <summary>Real seconds since start-up when the last advertisement of the placement was shown.</summary>
    public float lastAdTime;

    /// <summary>Seconds that must pass (strictly) after the last advertisement.</summary>
    public float minimumTimeBetweenAds;

    public void Set(string key, object? value) => data[key] = value;

    public override void Increment(string key, float incrementAmount)
    {
        if (data.TryGetValue(key, out var stored))
        {
            data[key] = stored switch
            {
                float number => number + incrementAmount,
                int _ => throw MixedCounter(key),
                _ => incrementAmount,
            };
            return;
        }

        data[key] = incrementAmount;
    }

    public override void Increment(string key, int incrementAmount)
    {
        if (data.TryGetValue(key, out var stored))
        {
            data[key] = stored switch
            {
                int number => number + incrementAmount,
                float _ => throw MixedCounter(key),
                _ => incrementAmount,
            };
            return;
        }

        data[key] = incrementAmount;
    }

    public override bool CheckCriterias()
    {
        var elapsed = RealTime - lastAdTime;
        data[timerKey] = elapsed;
        return elapsed > minimumTimeBetweenAds && Criteria.Check(criterias, data);
    }

    public override void ResetCriteriaValues()
    {
        data.Clear();
        lastAdTime = RealTime;
    }

    public override void OnLoaded()
    {
        data.Clear();
        lastAdTime = 0f;
    }

    /// <summary>
    /// "criterias" are objects with "conditionalType" (And or Or), the condition's "key", "mode",
    /// "valueType" and "value".
    /// </summary>
    public override void ReadContent(AssetReader reader)
    {
        timerKey = reader.GetString(nameof(timerKey), timerKey);
        minimumTimeBetweenAds = reader.GetFloat(nameof(minimumTimeBetweenAds), minimumTimeBetweenAds);
        criterias = [.. reader.GetObjects(nameof(criterias), ReadCriteria)];
    }

    internal static Criteria ReadCriteria(AssetReader item)
    {
        var criteria = new Criteria { conditionalType = item.GetEnum("conditionalType", ConditionalType.And) };
        criteria.condition = ReadCondition(item);
        return criteria;
    }

    internal static Condition ReadCondition(AssetReader item) => new()
    {
        key = item.RequireString("key"),
        mode = item.GetEnum("mode", ComparisonMode.Equal),
        value = item.GetDynamicValue("valueType", "value", new DynamicValue()),
    };

    private static InvalidOperationException MixedCounter(string key) =>
        new("The ad counter '" + key + "' is counted as an int and as a float; count it one way only.");
}
