/*
 * Creates the analytics table and its index. The daily counts group by occurred_at, the checked
 * time of the event, while received_at is when the server took the batch; both are Unix
 * milliseconds.
 */
using Pellam.Backend.Storage;

namespace Pellam.Backend.Analytics;

/// <summary>The analytics module's schema steps, in number order.</summary>
internal static class AnalyticsMigrations
{
    public static IReadOnlyList<Migration> All { get; } =
    [
        new(
            1,
            "analytics events",
            """
            CREATE TABLE analytics_events (
                user_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                name TEXT NOT NULL,
                parameters TEXT NULL,
                occurred_at BIGINT NOT NULL,
                received_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX analytics_events_by_day ON analytics_events (kind, name, occurred_at)"),
    ];
}
