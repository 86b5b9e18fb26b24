using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Pellam.Desktop;

/// <summary>The JSON summary written at exit by --report. Members the program cannot know are left out.</summary>
public sealed class RunReport
{
    public long Frames { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? LevelsPassed { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? BestLevel { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Score { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Coins { get; set; }

    /// <summary>The most levels passed in one run.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? BestRun { get; set; }

    /// <summary>The names of the map zones played.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? ZonesReached { get; set; }

    public double FrameMeanMs { get; set; }

    public double FrameWorstMs { get; set; }

    public long AllocatedBytes { get; set; }

    /// <summary>Milliseconds from the process's start to the end of its first frame.</summary>
    public double FirstFrameMs { get; set; }

    public List<string> Errors { get; set; } = [];

    /// <summary>Adds what the game knows of the run in <paramref name="world"/>.</summary>
    public void Describe(GameWorld world)
    {
        var director = world.FindObjectOfType<GameDirector>(includeInactive: true);
        if (director?.controller is not { } controller)
        {
            return;
        }

        LevelsPassed = director.LevelsPassed;
        BestLevel = controller.bestLevel.Value;
        Score = controller.level.Value;
        Coins = director.coins?.Value;
        BestRun = director.BestRun;
        if (director.map is { } map)
        {
            // In the map's order, so reports of different runs read alike.
            var zones = new List<string>();
            for (var i = 0; i < map.mapZones.Length; i++)
            {
                if (map.ZonesPlayed.Contains(map.mapZones[i].name) && !zones.Contains(map.mapZones[i].name))
                {
                    zones.Add(map.mapZones[i].name);
                }
            }

            ZonesReached = zones;
        }
    }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        File.WriteAllText(full, JsonSerializer.Serialize(this, Options));
    }

    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };
}
