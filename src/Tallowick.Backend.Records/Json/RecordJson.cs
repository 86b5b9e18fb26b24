using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Json;

/// <summary>
/// The JSON settings every record uses. The rules that matter (member names, optional members, the value
/// converters, dates read as UTC when they carry no offset) sit on the records' own members, so a caller
/// decoding with other settings still reads and writes the same documents.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Settings = Create();

    /// <summary>Settings with the record rules plus <paramref name="converters"/>.</summary>
    public static JsonSerializerOptions Create(params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.General)
        {
            // Members are named explicitly; "$id", "$ref" and "$type" are ordinary members.
            PropertyNamingPolicy = null,
            ReferenceHandler = null,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.Converters.Add(UtcDateTimeOffsetConverter.Singleton);
        foreach (var converter in converters)
        {
            options.Converters.Add(converter);
        }

        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Decodes <paramref name="json"/>; the JSON null gives null.</summary>
    public static T? Read<T>(string json, JsonSerializerOptions settings) where T : class =>
        JsonSerializer.Deserialize<T>(json, settings);

    public static string Write<T>(T? record, JsonSerializerOptions settings) where T : class =>
        JsonSerializer.Serialize(record, settings);
}
