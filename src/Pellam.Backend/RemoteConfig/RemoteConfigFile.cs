using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;

namespace Pellam.Backend.RemoteConfig;

/// <summary>
/// The remote configuration: the JSON object in "remote-config.json" in the data folder, key to value. The
/// file is read again whenever its time or size changes, so the maker edits it while the service runs; a
/// file that does not parse is reported and the last good values stay in force. No file means no values,
/// and the game keeps the defaults it ships with.
/// </summary>
public sealed class RemoteConfigFile(IOptions<BackendOptions> options, ILogger<RemoteConfigFile> log)
{
    public const string FILE_NAME = "remote-config.json";

    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly string path = Path.Combine(Path.GetFullPath(options.Value.Data ?? BackendOptions.DefaultDataFolder), FILE_NAME);
    private readonly Lock gate = new();
    private DateTime readTime;
    private long readLength = -1;
    private string values = "{}";

    public string FilePath => path;

    /// <summary>The current values as JSON object text.</summary>
    public string CurrentJson()
    {
        var file = new FileInfo(path);
        lock (gate)
        {
            if (!file.Exists)
            {
                readLength = -1;
                values = "{}";
                return values;
            }

            if (file.LastWriteTimeUtc == readTime && file.Length == readLength)
            {
                return values;
            }

            try
            {
                var text = File.ReadAllText(path);
                if (JsonNode.Parse(text, documentOptions: ParseOptions) is not JsonObject root)
                {
                    throw new JsonException("it must hold one JSON object of key to value");
                }

                values = root.ToJsonString();
                log.LogInformation("Remote configuration read from {Path}: {Count} values", path, root.Count);
            }
            catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
            {
                log.LogWarning("Remote configuration {Path} is not used ({Reason}); the values read before stay in force", path, exception.Message);
            }

            readTime = file.LastWriteTimeUtc;
            readLength = file.Length;
            return values;
        }
    }
}
