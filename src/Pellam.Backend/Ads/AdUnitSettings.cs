using System.Text.Json;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;

namespace Pellam.Backend.Ads;

/// <summary>
/// The behaviour of each ad unit, from "ads.json" in the data folder:
/// <c>{"default": {...}, "units": {"unit-id": {"loadDelayMs": 0, "fillRate": 1, "failureRate": 0, "showFailureRate": 0}}}</c>.
/// The file is read again when it changes; without one every unit fills at once. A file that cannot be
/// read is reported once per change and the last good settings (or the defaults) stay in force.
/// </summary>
public sealed class AdUnitSettings(IOptions<BackendOptions> options, ILogger<AdUnitSettings> log)
{
    public const string FILE_NAME = "ads.json";

    /// <summary>The longest load delay the file may ask for.</summary>
    public const int MAX_LOAD_DELAY_MS = 120_000;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = false,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private readonly object gate = new();
    private DateTime loadedStamp = DateTime.MinValue;
    private AdUnitFile current = new();

    public string FilePath => Path.Combine(Path.GetFullPath(options.Value.Data ?? BackendOptions.DefaultDataFolder), FILE_NAME);

    public AdUnitBehaviour For(string adUnitId)
    {
        var file = Current();
        return file.Units.TryGetValue(adUnitId, out var unit) ? unit : file.Default ?? AdUnitBehaviour.Default;
    }

    private AdUnitFile Current()
    {
        var path = FilePath;
        var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        lock (gate)
        {
            if (stamp == loadedStamp)
            {
                return current;
            }

            loadedStamp = stamp;
            if (stamp == DateTime.MinValue)
            {
                current = new AdUnitFile();
                return current;
            }

            try
            {
                var read = JsonSerializer.Deserialize<AdUnitFile>(File.ReadAllText(path), Json) ?? new AdUnitFile();
                Check(read.Default, "default");
                foreach (var (unit, behaviour) in read.Units)
                {
                    Check(behaviour, unit);
                }

                current = read;
            }
            catch (Exception error) when (error is JsonException or IOException or InvalidDataException or NotSupportedException)
            {
                log.LogWarning("{File} could not be read, the ad units keep their settings: {Problem}", path, error.Message);
            }

            return current;
        }
    }

    private static void Check(AdUnitBehaviour? behaviour, string name)
    {
        if (behaviour is null)
        {
            return;
        }

        if (behaviour.LoadDelayMs is < 0 or > MAX_LOAD_DELAY_MS || !IsShare(behaviour.FillRate) || !IsShare(behaviour.FailureRate) || !IsShare(behaviour.ShowFailureRate))
        {
            throw new InvalidDataException($"the settings of '{name}' are out of range (a delay of 0 to {MAX_LOAD_DELAY_MS} ms, rates of 0 to 1).");
        }
    }

    private static bool IsShare(double value) => value is >= 0 and <= 1;

    private sealed class AdUnitFile
    {
        public AdUnitBehaviour? Default { get; set; }

        public Dictionary<string, AdUnitBehaviour> Units { get; set; } = new(StringComparer.Ordinal);
    }
}
