/*
 * Reduces a finished run to the figures a replay must reproduce and reports where two runs part.
 * Of copies those figures from a RunReport, ToJson turns them into the text RunRecording stores in
 * the replay's header, and FromJson reads such text back. Differences is called on the replayed
 * outcome with the recorded one as its argument, and Compare adds one phrase for each figure that
 * differs.
 */
using System.Text.Json;

namespace Pellam.Desktop.Replays;

/// <summary>How a run ended, as its report says: what a replay of it must end with too.</summary>
public sealed record RunOutcome
{
    /// <summary>
    /// Writing and reading share these options, so the camel-case names ToJson writes are the ones
    /// FromJson looks for.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public long Frames { get; init; }

    public int? LevelsPassed { get; init; }

    public int? BestLevel { get; init; }

    public int? Score { get; init; }

    public int? Coins { get; init; }

    public int? BestRun { get; init; }

    public List<string>? ZonesReached { get; init; }

    /// <summary>
    /// The zone list is shared with the report, not copied, so a later change to it shows in both.
    /// </summary>
    public static RunOutcome Of(RunReport report) => new()
    {
        Frames = report.Frames,
        LevelsPassed = report.LevelsPassed,
        BestLevel = report.BestLevel,
        Score = report.Score,
        Coins = report.Coins,
        BestRun = report.BestRun,
        ZonesReached = report.ZonesReached,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static RunOutcome? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            // Malformed text ends in the catch below, while the valid JSON text "null" gives null
            // here without an exception.
            return JsonSerializer.Deserialize<RunOutcome>(json, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>What differs from <paramref name="recorded"/>, as "score 12 recorded, 10 replayed; ..."; null when nothing does.</summary>
    public string? Differences(RunOutcome recorded)
    {
        var differences = new List<string>();
        Compare(differences, "frames", recorded.Frames, Frames);
        Compare(differences, "levels passed", recorded.LevelsPassed, LevelsPassed);
        Compare(differences, "best level", recorded.BestLevel, BestLevel);
        Compare(differences, "score", recorded.Score, Score);
        Compare(differences, "coins", recorded.Coins, Coins);
        Compare(differences, "best run", recorded.BestRun, BestRun);
        // Zones are compared as joined text because two lists are equal only when they are the
        // same object. Order therefore counts, and a null list equals an empty one.
        var recordedZones = recorded.ZonesReached is null ? string.Empty : string.Join(", ", recorded.ZonesReached);
        var replayedZones = ZonesReached is null ? string.Empty : string.Join(", ", ZonesReached);
        if (recordedZones != replayedZones)
        {
            differences.Add($"zones reached [{recordedZones}] recorded, [{replayedZones}] replayed");
        }

        return differences.Count == 0 ? null : string.Join("; ", differences);
    }

    /// <summary>
    /// A null figure differs from zero: score null recorded and 0 replayed gives "score none
    /// recorded, 0 replayed".
    /// </summary>
    private static void Compare<T>(List<string> into, string name, T recorded, T replayed)
    {
        if (!EqualityComparer<T>.Default.Equals(recorded, replayed))
        {
            into.Add($"{name} {recorded?.ToString() ?? "none"} recorded, {replayed?.ToString() ?? "none"} replayed");
        }
    }
}
