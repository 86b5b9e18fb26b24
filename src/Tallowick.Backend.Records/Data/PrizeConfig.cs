using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>One prize tier of a leaderboard.</summary>
public sealed class PrizeConfig
{
    /// <summary>The backend's description; the game does not show it.</summary>
    [JsonPropertyName("prize_text")]
    public string? PrizeText { get; set; }

    /// <summary>What the tier gives; the first item is the one shown.</summary>
    [JsonPropertyName("items")]
    public List<PrizeItem>? Items { get; set; }

    /// <summary>Who wins the tier.</summary>
    [JsonPropertyName("criteria")]
    public PrizeCriteria? Criteria { get; set; }

    public static PrizeConfig? FromJson(string json) => RecordJson.Read<PrizeConfig>(json, PrizeConfigConverter.Settings);
}

/// <summary>Writes a <see cref="PrizeConfig"/> with its record settings.</summary>
public static class PrizeConfigSerialize
{
    public static string ToJson(this PrizeConfig? self) => RecordJson.Write(self, PrizeConfigConverter.Settings);
}

/// <summary>The JSON settings of <see cref="PrizeConfig"/>.</summary>
public static class PrizeConfigConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
