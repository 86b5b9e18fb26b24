using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Response;

/// <summary>The answer of "app_start": the profile, the player's bests and the prizes waiting for the player.</summary>
public sealed class AppStartReturnType
{
    [JsonPropertyName("pending_prizes")]
    public List<GameProfilePrizeItem>? PendingPrizes { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("player_best")]
    public List<BestStatsResult>? PlayerBest { get; set; }

    [JsonPropertyName("profile")]
    public GameProfile? Profile { get; set; }

    public static AppStartReturnType? FromJson(string json) => RecordJson.Read<AppStartReturnType>(json, AppStartReturnTypeConverter.Settings);
}

/// <summary>Writes a <see cref="AppStartReturnType"/> with its record settings.</summary>
public static class AppStartReturnTypeSerialize
{
    public static string ToJson(this AppStartReturnType? self) => RecordJson.Write(self, AppStartReturnTypeConverter.Settings);
}

/// <summary>The JSON settings of <see cref="AppStartReturnType"/>.</summary>
public static class AppStartReturnTypeConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
