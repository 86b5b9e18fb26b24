using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Response;

/// <summary>The answer of "get_leaderboard": the current and the previous season of each leaderboard, by slug.</summary>
public sealed class GetLeaderboardReturnData
{
    [JsonPropertyName("current")]
    public Dictionary<string, Leaderboard>? Current { get; set; }

    [JsonPropertyName("previous")]
    public Dictionary<string, Leaderboard>? Previous { get; set; }

    public static GetLeaderboardReturnData? FromJson(string json) => RecordJson.Read<GetLeaderboardReturnData>(json, GetLeaderboardReturnDataConverter.Settings);
}

/// <summary>Writes a <see cref="GetLeaderboardReturnData"/> with its record settings.</summary>
public static class GetLeaderboardReturnDataSerialize
{
    public static string ToJson(this GetLeaderboardReturnData? self) => RecordJson.Write(self, GetLeaderboardReturnDataConverter.Settings);
}

/// <summary>The JSON settings of <see cref="GetLeaderboardReturnData"/>.</summary>
public static class GetLeaderboardReturnDataConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
