/*
 * Takes in batches of analytics entries and counts them per day. RecordAsync passes each entry
 * through Check, which settles its kind, name, parameters and time and yields an AnalyticsRecord;
 * the records are written only after the whole batch has passed. Bad content is refused with an
 * ApiException, but a time out of range is replaced rather than refused. DailyAsync lets the
 * database group the rows by day number and then turns each number into a date text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Analytics;

/// <summary>
/// Records the events and screens the game reports, and counts them per name and UTC day for the maker.
/// Names are short identifiers; parameters are a small object of text, number or null values.
/// </summary>
public sealed class AnalyticsStore(Database database, TimeProvider clock)
{
    public const int MAX_BATCH = 100;
    public const int MAX_NAME_LENGTH = 40;
    public const int MAX_SCREEN_LENGTH = 100;
    public const int MAX_PARAMETERS = 25;
    public const int MAX_TEXT_LENGTH = 100;
    public const string EVENT_KIND = "event";
    public const string SCREEN_KIND = "screen";

    // A queued report may be days old; one from further back or from the future keeps the time it arrived.
    private static readonly TimeSpan OldestAccepted = TimeSpan.FromDays(30);
    /// <summary>
    /// Leaves room for a device clock that runs up to 10 minutes ahead of the server.
    /// </summary>
    private static readonly TimeSpan FutureAccepted = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Must match the 86400000 written out in the SQL of DailyAsync: the query divides by it to get
    /// a day number, and this constant turns the number back into a time.
    /// </summary>
    private const long MILLISECONDS_PER_DAY = 86_400_000;

    /// <summary>Checks every entry of <c>{"events": [...]}</c> and stores them all, or none when one is refused.</summary>
    public async Task<int> RecordAsync(string userId, JsonElement body)
    {
        if (!body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
        {
            throw ApiException.Invalid("The request body must be {\"events\": [...]}.");
        }

        if (events.GetArrayLength() > MAX_BATCH)
        {
            throw ApiException.Invalid($"At most {MAX_BATCH} events are accepted at once.");
        }

        // Read once, so all entries are judged against the same moment and the batch shares one
        // received time.
        var now = clock.GetUtcNow();
        var records = new List<AnalyticsRecord>();
        // All entries are checked before the write starts, so a bad last entry throws while
        // nothing is stored yet. An empty list passes and records 0.
        foreach (var entry in events.EnumerateArray())
        {
            records.Add(Check(entry, now));
        }

        var received = now.ToUnixTimeMilliseconds();
        await database.WriteAsync(async connection =>
        {
            foreach (var record in records)
            {
                await connection.ExecuteAsync(
                    "INSERT INTO analytics_events (user_id, kind, name, parameters, occurred_at, received_at) VALUES (@userId, @kind, @name, @parameters, @occurredAt, @received)",
                    new { userId, kind = record.Kind, name = record.Name, parameters = record.Parameters, occurredAt = record.OccurredAt, received });
            }

            return records.Count;
        });
        return records.Count;
    }

    /// <summary>Reports per kind, name and UTC day over the last <paramref name="days"/> days, newest day first.</summary>
    public async Task<List<DailyCount>> DailyAsync(int days)
    {
        // The window is rolling and not made of whole days: with days = 1 at 12:00 UTC it starts
        // at 12:00 yesterday, so a name can appear under two days and the older one is counted
        // only in part.
        var since = clock.GetUtcNow().AddDays(-days).ToUnixTimeMilliseconds();
        var rows = await database.ReadAsync(connection => connection.QueryAsync<(string Kind, string Name, long Day, long Count)>(
            """
            SELECT kind, name, occurred_at / 86400000 AS day, COUNT(*) AS count
            FROM analytics_events WHERE occurred_at >= @since
            GROUP BY kind, name, occurred_at / 86400000
            ORDER BY day DESC, kind, name
            """,
            new { since }));
        var counts = new List<DailyCount>();
        foreach (var row in rows)
        {
            // An event at 90,000,000 ms falls in day 1, and 1 * 86,400,000 ms is the midnight that
            // starts that UTC day.
            var day = DateTimeOffset.FromUnixTimeMilliseconds(row.Day * MILLISECONDS_PER_DAY).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            counts.Add(new DailyCount(row.Kind, row.Name, day, row.Count));
        }

        return counts;
    }

    private static AnalyticsRecord Check(JsonElement entry, DateTimeOffset now)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw ApiException.Invalid("Each event must be an object.");
        }

        var payload = new Payload(entry);
        // A missing or null kind counts as an event.
        var kind = payload.TryGet("kind", out var kindValue) ? kindValue.GetString() ?? EVENT_KIND : EVENT_KIND;
        if (kindValue.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.String or JsonValueKind.Null) || kind is not (EVENT_KIND or SCREEN_KIND))
        {
            throw ApiException.Invalid("\"kind\" must be \"event\" or \"screen\".");
        }

        if (!payload.TryGet("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
        {
            throw ApiException.Invalid("Each event needs a \"name\".");
        }

        var name = nameValue.GetString()!;
        // Event names are strict identifiers, while screen names may be free text: "Main menu"
        // passes as a screen but fails as an event because of the space.
        var valid = kind == EVENT_KIND ? IsIdentifier(name, MAX_NAME_LENGTH) : name.Length is > 0 and <= MAX_SCREEN_LENGTH && StoredText.IsAcceptable(name);
        if (!valid)
        {
            throw ApiException.Invalid(kind == EVENT_KIND
                ? $"An event name is 1 to {MAX_NAME_LENGTH} letters, digits and '_', starting with a letter."
                : $"A screen name is 1 to {MAX_SCREEN_LENGTH} characters.");
        }

        // Stays null when the entry has no parameters, which stores NULL; an empty object is
        // stored as {} instead.
        string? parameters = null;
        if (payload.TryGet("parameters", out var parameterValue))
        {
            parameters = CheckParameters(parameterValue);
        }

        // The server's time stands unless the entry gives a whole number of Unix milliseconds
        // inside the accepted window. A report from 31 days ago or 11 minutes ahead is kept but
        // stored with the time of arrival, and so is one whose time is text or a fraction.
        var occurred = now;
        if (payload.TryGet("time", out var timeValue) && timeValue.ValueKind == JsonValueKind.Number && timeValue.TryGetInt64(out var milliseconds)
            && milliseconds >= now.Add(-OldestAccepted).ToUnixTimeMilliseconds() && milliseconds <= now.Add(FutureAccepted).ToUnixTimeMilliseconds())
        {
            occurred = DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
        }

        return new AnalyticsRecord(kind, name, parameters, occurred.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Builds a new object from the checked values and returns its JSON text, so the request's own
    /// text is not what gets stored.
    /// </summary>
    private static string CheckParameters(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw ApiException.Invalid("\"parameters\" must be an object.");
        }

        var checkedParameters = new JsonObject();
        foreach (var parameter in value.EnumerateObject())
        {
            // Tested before adding, so 25 parameters pass and the 26th is refused.
            if (checkedParameters.Count == MAX_PARAMETERS)
            {
                throw ApiException.Invalid($"An event has at most {MAX_PARAMETERS} parameters.");
            }

            // JSON text may repeat a member name, and EnumerateObject returns each occurrence.
            // Without the ContainsKey test a later value would silently replace the earlier one.
            if (!IsIdentifier(parameter.Name, MAX_NAME_LENGTH) || checkedParameters.ContainsKey(parameter.Name))
            {
                throw ApiException.Invalid($"A parameter name is 1 to {MAX_NAME_LENGTH} letters, digits and '_', starting with a letter, and given once.");
            }

            // Numbers are kept as double, so whole numbers beyond 2^53 can lose digits. The
            // IsFinite test refuses a number such as 1e400, which would overflow to infinity and
            // could not be written as JSON. A null value keeps its name in the object and counts
            // towards the limit; booleans, arrays and nested objects are refused.
            checkedParameters[parameter.Name] = parameter.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.Number when parameter.Value.TryGetDouble(out var number) && double.IsFinite(number) => JsonValue.Create(number),
                JsonValueKind.String when parameter.Value.GetString() is { Length: <= MAX_TEXT_LENGTH } text && StoredText.IsAcceptable(text) => JsonValue.Create(text),
                _ => throw ApiException.Invalid($"The parameter \"{parameter.Name}\" must be null, a number or a text of at most {MAX_TEXT_LENGTH} characters."),
            };
        }

        return checkedParameters.ToJsonString();
    }

    /// <summary>
    /// Only ASCII letters and digits count, so "level_2" passes while "2nd_level" and "niño" fail.
    /// </summary>
    private static bool IsIdentifier(string name, int maxLength)
    {
        if (name.Length == 0 || name.Length > maxLength || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
