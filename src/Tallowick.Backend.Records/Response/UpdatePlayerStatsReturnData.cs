using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Response;

/// <summary>The answer of "update_player_stats": the player's best in each leaderboard the statistics feed.</summary>
public sealed class UpdatePlayerStatsReturnData
{
    [JsonPropertyName("player_best")]
    public List<BestStatsResult>? PlayerBest { get; set; }

    public static UpdatePlayerStatsReturnData? FromJson(string json) => RecordJson.Read<UpdatePlayerStatsReturnData>(json, UpdatePlayerStatsReturnDataConverter.Settings);
}

/// <summary>Writes a <see cref="UpdatePlayerStatsReturnData"/> with its record settings.</summary>
public static class UpdatePlayerStatsReturnDataSerialize
{
    public static string ToJson(this UpdatePlayerStatsReturnData? self) => RecordJson.Write(self, UpdatePlayerStatsReturnDataConverter.Settings);
}

/// <summary>The JSON settings of <see cref="UpdatePlayerStatsReturnData"/>.</summary>
public static class UpdatePlayerStatsReturnDataConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
