using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>What a prize tier gives.</summary>
public sealed class PrizeItem
{
    /// <summary>The asset name of the entity given.</summary>
    [JsonPropertyName("object_id")]
    public string? ObjectId { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("object_name")]
    public string? ObjectName { get; set; }

    /// <summary>The amount.</summary>
    [JsonPropertyName("value")]
    public double Value { get; set; }

    public static PrizeItem? FromJson(string json) => RecordJson.Read<PrizeItem>(json, PrizeItemConverter.Settings);
}

/// <summary>Writes a <see cref="PrizeItem"/> with its record settings.</summary>
public static class PrizeItemSerialize
{
    public static string ToJson(this PrizeItem? self) => RecordJson.Write(self, PrizeItemConverter.Settings);
}

/// <summary>The JSON settings of <see cref="PrizeItem"/>.</summary>
public static class PrizeItemConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
