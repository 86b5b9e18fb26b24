using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>
/// Who wins a prize tier. Its members are "Rule" and "Value", read whatever their case ("rule", "value").
/// </summary>
[JsonConverter(typeof(PrizeCriteriaMembers))]
public sealed class PrizeCriteria
{
    public Rule Rule { get; set; }

    public Value Value { get; set; }

    public static PrizeCriteria? FromJson(string json) => RecordJson.Read<PrizeCriteria>(json, PrizeCriteriaConverter.Settings);
}

/// <summary>Writes a <see cref="PrizeCriteria"/> with its record settings.</summary>
public static class PrizeCriteriaSerialize
{
    public static string ToJson(this PrizeCriteria? self) => RecordJson.Write(self, PrizeCriteriaConverter.Settings);
}

/// <summary>The JSON settings of <see cref="PrizeCriteria"/>.</summary>
public static class PrizeCriteriaConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Create(RuleConverter.Singleton, ValueConverter.Singleton);
}
