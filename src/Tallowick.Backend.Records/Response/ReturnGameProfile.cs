using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Response;

/// <summary>The answer of "get_game_profile" and "update_game_profile".</summary>
public sealed class ReturnGameProfile
{
    [JsonPropertyName("profile")]
    public GameProfile? Profile { get; set; }

    public static ReturnGameProfile? FromJson(string json) => RecordJson.Read<ReturnGameProfile>(json, ReturnGameProfileConverter.Settings);
}

/// <summary>Writes a <see cref="ReturnGameProfile"/> with its record settings.</summary>
public static class ReturnGameProfileSerialize
{
    public static string ToJson(this ReturnGameProfile? self) => RecordJson.Write(self, ReturnGameProfileConverter.Settings);
}

/// <summary>The JSON settings of <see cref="ReturnGameProfile"/>.</summary>
public static class ReturnGameProfileConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
