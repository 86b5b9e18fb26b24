using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>A failed function call: the backend's message and details, and the status the call failed with.</summary>
public sealed class CallableError
{
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("details")]
    [JsonConverter(typeof(UntypedMapConverter))]
    public Dictionary<string, object?>? Details { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    /// <summary>Set from the failed call; never read or written as JSON.</summary>
    [JsonIgnore]
    public FunctionErrorCode Status { get; set; }

    public override string? ToString() => Message;

    public static CallableError? FromJson(string json) => RecordJson.Read<CallableError>(json, CallableErrorConverter.Settings);
}

/// <summary>Writes a <see cref="CallableError"/> with its record settings.</summary>
public static class CallableErrorSerialize
{
    public static string ToJson(this CallableError? self) => RecordJson.Write(self, CallableErrorConverter.Settings);
}

/// <summary>The JSON settings of <see cref="CallableError"/>.</summary>
public static class CallableErrorConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
