/*
 * Defines the ad network's first schema step, which creates three tables and two indexes.
 * ad_requests comes first because the other two tables refer to its id. The primary key on
 * ad_impressions.request_id is what limits a request to one impression, and AdStore relies on it;
 * clicks have an id of their own, so one request can have many.
 */
using Pellam.Backend.Storage;

namespace Pellam.Backend.Ads;

/// <summary>Every ad request with its answer, the impressions of filled ones (one each) and their clicks.</summary>
internal static class M001AdEvents
{
    public static readonly Migration Step = new(
        1,
        "ad requests, impressions, clicks",
        """
        CREATE TABLE ad_requests (
            id TEXT NOT NULL PRIMARY KEY,
            app_id TEXT NOT NULL,
            ad_unit_id TEXT NOT NULL,
            format TEXT NOT NULL,
            filled INTEGER NOT NULL,
            creative_id TEXT NULL,
            test INTEGER NOT NULL,
            requested_at BIGINT NOT NULL
        )
        """,
        "CREATE INDEX ad_requests_by_unit ON ad_requests (ad_unit_id, requested_at)",
        """
        CREATE TABLE ad_impressions (
            request_id TEXT NOT NULL PRIMARY KEY REFERENCES ad_requests (id),
            shown_at BIGINT NOT NULL
        )
        """,
        """
        CREATE TABLE ad_clicks (
            id TEXT NOT NULL PRIMARY KEY,
            request_id TEXT NOT NULL REFERENCES ad_requests (id),
            clicked_at BIGINT NOT NULL
        )
        """,
        "CREATE INDEX ad_clicks_by_request ON ad_clicks (request_id)");
}
