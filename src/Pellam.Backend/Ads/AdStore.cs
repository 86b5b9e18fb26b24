/*
 * Keeps the ad network's three tables, tied together by the fill token: it is the id of the
 * request row and the request_id of its impression and clicks. The endpoints call FilledUnitAsync
 * before they write an impression or a click, because the writes here do not check that the
 * request was filled. A repeated impression is caught by the table's primary key: ON CONFLICT DO
 * NOTHING changes 0 rows, so the method returns false. Times are Unix milliseconds from the
 * injected clock.
 */
using Dapper;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Ads;

/// <summary>Writes and reads the ad network's records: every request, one impression per filled request, and clicks.</summary>
public sealed class AdStore(Database database, TimeProvider clock)
{
    /// <summary>
    /// The filled column is derived from creativeId, so the two cannot disagree: a null creative
    /// stores 0, and FilledUnitAsync then treats the token as unknown. The id must be new, as it is
    /// the primary key.
    /// </summary>
    public Task RecordRequestAsync(string id, string appId, string adUnitId, string format, string? creativeId, bool test, CancellationToken cancellation) =>
        database.WriteAsync(
            connection => connection.ExecuteAsync(
                """
                INSERT INTO ad_requests (id, app_id, ad_unit_id, format, filled, creative_id, test, requested_at)
                VALUES (@id, @appId, @adUnitId, @format, @filled, @creativeId, @test, @now)
                """,
                new { id, appId, adUnitId, format, filled = creativeId is null ? 0 : 1, creativeId, test = test ? 1 : 0, now = Now() }),
            cancellation);

    /// <summary>The ad unit of a filled request, or null when <paramref name="token"/> names none.</summary>
    public Task<string?> FilledUnitAsync(string token, CancellationToken cancellation) =>
        database.ReadAsync(
            connection => connection.QuerySingleOrDefaultAsync<string?>(
                "SELECT ad_unit_id FROM ad_requests WHERE id = @token AND filled = 1", new { token }),
            cancellation);

    /// <summary>Records the impression of <paramref name="token"/>; false when it was recorded before.</summary>
    public Task<bool> RecordImpressionAsync(string token, CancellationToken cancellation) =>
        database.WriteAsync(
            async connection => await connection.ExecuteAsync(
                "INSERT INTO ad_impressions (request_id, shown_at) VALUES (@token, @now) ON CONFLICT (request_id) DO NOTHING",
                new { token, now = Now() }) == 1,
            cancellation);

    /// <summary>
    /// The count is 0 or 1, since request_id is the primary key of ad_impressions.
    /// </summary>
    public Task<bool> WasShownAsync(string token, CancellationToken cancellation) =>
        database.ReadAsync(
            async connection => await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM ad_impressions WHERE request_id = @token", new { token }) > 0,
            cancellation);

    /// <summary>
    /// Nothing here limits the clicks per token. The id must be new for each click, and the caller
    /// checks beforehand that the ad was shown.
    /// </summary>
    public Task RecordClickAsync(string id, string token, CancellationToken cancellation) =>
        database.WriteAsync(
            connection => connection.ExecuteAsync(
                "INSERT INTO ad_clicks (id, request_id, clicked_at) VALUES (@id, @token, @now)",
                new { id, token, now = Now() }),
            cancellation);

    /// <summary>Requests, fills, impressions and clicks of <paramref name="adUnitId"/> so far.</summary>
    public Task<AdUnitCounts> CountsAsync(string adUnitId, CancellationToken cancellation = default) =>
        database.ReadAsync(
            connection => connection.QuerySingleAsync<AdUnitCounts>(
                """
                SELECT
                    (SELECT COUNT(*) FROM ad_requests WHERE ad_unit_id = @adUnitId) AS requests,
                    (SELECT COUNT(*) FROM ad_requests WHERE ad_unit_id = @adUnitId AND filled = 1) AS fills,
                    (SELECT COUNT(*) FROM ad_impressions i JOIN ad_requests r ON r.id = i.request_id WHERE r.ad_unit_id = @adUnitId) AS impressions,
                    (SELECT COUNT(*) FROM ad_clicks c JOIN ad_requests r ON r.id = c.request_id WHERE r.ad_unit_id = @adUnitId) AS clicks
                """,
                new { adUnitId }),
            cancellation);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
