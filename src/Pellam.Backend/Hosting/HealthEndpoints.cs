namespace Pellam.Backend.Hosting;

public static class HealthEndpoints
{
    /// <summary><c>GET /health</c>: 200 once the schema is migrated and the secrets are loaded (before that nothing listens).</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/health", () => Results.Json(new { status = "ok" }));
        return endpoints;
    }
}
