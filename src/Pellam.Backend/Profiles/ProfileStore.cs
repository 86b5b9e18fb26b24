using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Profiles;

/// <summary>
/// The players' profiles. A profile is made by the first call that needs it, with version 0 and no nickname.
/// Every accepted write raises the version by one; a write must name the current version unless forced, and
/// a write that loses a race to another is refused (or, forced, applied on top of the winner), so nothing
/// written is lost.
/// </summary>
public sealed class ProfileStore(Database database, TimeProvider clock)
{
    /// <summary>The biggest stored document; merges cannot grow it past this.</summary>
    public const int MAX_DOCUMENT_BYTES = 512 * 1024;

    private const int MAX_ATTEMPTS = 8;
    private const string COLUMNS = "user_id, nickname, extra_data, version_number, created_at, updated_at";

    private static readonly JsonSerializerOptions MapSettings = RecordJson.Create(UntypedMapConverter.Singleton);

    /// <summary>The player's profile, made now when it does not exist yet.</summary>
    public async Task<GameProfile> GetAsync(string userId) => ToRecord(await EnsureAsync(userId));

    public async Task<GameProfile> UpdateAsync(string userId, ProfileUpdate update)
    {
        for (var attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            var row = await EnsureAsync(userId);
            if (!update.Force && update.VersionNumber != row.VersionNumber)
            {
                throw Stale(row.VersionNumber);
            }

            var document = update.ExtraData is { } extra
                ? update.Partial ? Merge(row.ExtraData, extra) : extra.GetRawText()
                : row.ExtraData;
            if (System.Text.Encoding.UTF8.GetByteCount(document) > MAX_DOCUMENT_BYTES)
            {
                throw ApiException.Invalid($"The profile's extra data would be over {MAX_DOCUMENT_BYTES / 1024} KiB.");
            }

            var written = await database.WriteAsync(connection => connection.ExecuteAsync(
                """
                UPDATE profiles SET nickname = @nickname, extra_data = @document, version_number = @next, updated_at = @now
                WHERE user_id = @userId AND version_number = @current
                """,
                new
                {
                    nickname = update.Nickname ?? row.Nickname,
                    document,
                    next = row.VersionNumber + 1,
                    now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
                    userId,
                    current = row.VersionNumber,
                }));
            if (written == 1)
            {
                return ToRecord(await EnsureAsync(userId));
            }

            // Another write got in between: read again; an unforced write now names an old version.
        }

        throw new ApiException(FunctionErrorCode.Aborted, "The profile is being written by too many calls at once; try again.");
    }

    private async Task<ProfileRow> EnsureAsync(string userId)
    {
        var row = await database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<ProfileRow?>(
            $"SELECT {COLUMNS} FROM profiles WHERE user_id = @userId",
            new { userId }));
        if (row is not null)
        {
            return row;
        }

        return await database.WriteAsync(async connection =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await connection.ExecuteAsync(
                $"INSERT INTO profiles ({COLUMNS}) VALUES (@userId, NULL, '{{}}', 0, @now, @now) ON CONFLICT DO NOTHING",
                new { userId, now });
            return await connection.QuerySingleAsync<ProfileRow>(
                $"SELECT {COLUMNS} FROM profiles WHERE user_id = @userId",
                new { userId });
        });
    }

    /// <summary>The stored document with the top-level members of <paramref name="extra"/> set; a null member is removed.</summary>
    private static string Merge(string stored, JsonElement extra)
    {
        var document = JsonNode.Parse(stored) as JsonObject ?? [];
        foreach (var member in extra.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Null)
            {
                document.Remove(member.Name);
            }
            else
            {
                document[member.Name] = JsonNode.Parse(member.Value.GetRawText());
            }
        }

        return document.ToJsonString();
    }

    private static GameProfile ToRecord(ProfileRow row) => new()
    {
        Id = row.UserId,
        Nickname = row.Nickname,
        ExtraData = JsonSerializer.Deserialize<Dictionary<string, object?>>(row.ExtraData, MapSettings) ?? [],
        VersionNumber = (int)row.VersionNumber,
        CreatedAt = DateTimeOffset.FromUnixTimeMilliseconds(row.CreatedAt),
        LastUpdatedAt = DateTimeOffset.FromUnixTimeMilliseconds(row.UpdatedAt),
    };

    private static ApiException Stale(long current) => new(
        FunctionErrorCode.FailedPrecondition,
        "The profile has changed since this version; read it again or force the write.",
        new Dictionary<string, object?> { ["version_number"] = current });

    private sealed class ProfileRow
    {
        public string UserId { get; init; } = "";

        public string? Nickname { get; init; }

        public string ExtraData { get; init; } = "{}";

        public long VersionNumber { get; init; }

        public long CreatedAt { get; init; }

        public long UpdatedAt { get; init; }
    }
}
