/*
 * Carries an optional success flag between JSON and an object, with FromJson and the ToJson
 * extension both going through RecordJson under the same settings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Response;

/// <summary>The answer of "acknowledge_prizes".</summary>
public sealed class GetAcknowledgePrizesReturnType
{
    /// <summary>
    /// Null is left out of the written JSON, but false is still written, so an unset flag stays
    /// distinct from a failed one.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("success")]
    public bool? Success { get; set; }

    public static GetAcknowledgePrizesReturnType? FromJson(string json) => RecordJson.Read<GetAcknowledgePrizesReturnType>(json, GetAcknowledgePrizesReturnTypeConverter.Settings);
}

/// <summary>Writes a <see cref="GetAcknowledgePrizesReturnType"/> with its record settings.</summary>
public static class GetAcknowledgePrizesReturnTypeSerialize
{
    /// <summary>
    /// As an extension method it can be called on a null reference, which goes on to
    /// RecordJson.Write.
    /// </summary>
    public static string ToJson(this GetAcknowledgePrizesReturnType? self) => RecordJson.Write(self, GetAcknowledgePrizesReturnTypeConverter.Settings);
}

/// <summary>The JSON settings of <see cref="GetAcknowledgePrizesReturnType"/>.</summary>
public static class GetAcknowledgePrizesReturnTypeConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
