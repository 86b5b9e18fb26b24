/*
 * Connects the analytics store to HTTP, with one route for players and one for administration. A
 * posted batch is stored under the user id that CurrentUser.Require returns, not under anything in
 * the body, and AnalyticsStore checks its entries. The daily report comes from the same store and
 * is reshaped into rows for the answer.
 */
using Pellam.Backend.Admin;
using Pellam.Backend.Auth;
using Pellam.Backend.Hosting;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Analytics;

/// <summary>
/// <c>POST /analytics</c> (bearer): the signed-in player's events and screens, <c>{"events": [...]}</c>,
/// answered <c>{"recorded": N}</c>. <c>GET /admin/analytics/daily?days=N</c> (administration): reports per
/// name per UTC day.
/// </summary>
public sealed class AnalyticsModule : IBackendModule
{
    public const int DEFAULT_DAYS = 30;
    public const int MAX_DAYS = 366;

    public string Name => "analytics";

    public IReadOnlyList<Migration> Migrations => AnalyticsMigrations.All;

    public void AddServices(IServiceCollection services) => services.AddSingleton<AnalyticsStore>();

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapPost("/analytics", async (HttpContext context, AnalyticsStore store) =>
        {
            var userId = CurrentUser.Require(context);
            using var body = await RequestBody.ReadObjectAsync(context);
            var recorded = await store.RecordAsync(userId, body.RootElement);
            return Results.Json(new { recorded });
        });

        endpoints.MapGet("/admin/analytics/daily", async (HttpContext context, AnalyticsStore store, int? days) =>
        {
            // Called by hand because this route is mapped directly on endpoints, outside the
            // /admin group whose filter makes the same check.
            AdminEndpoints.RequireAdmin(context);
            // A missing value gives 30, zero or less gives 1, and 1000 gives 366; the answer
            // reports the span that was used.
            var span = Math.Clamp(days ?? DEFAULT_DAYS, 1, MAX_DAYS);
            var counts = await store.DailyAsync(span);
            var rows = new List<object>(counts.Count);
            foreach (var count in counts)
            {
                rows.Add(new { kind = count.Kind, name = count.Name, day = count.Day, count = count.Count });
            }

            return Results.Json(new { days = span, counts = rows });
        });
    }
}
