using System.Net;
using Pellam.Backend.Auth;
using Pellam.Backend.Leaderboards;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Admin;

/// <summary>Administration, only from this machine and only with the admin key (header X-Admin-Key).</summary>
public static class AdminEndpoints
{
    public const string KEY_HEADER = "X-Admin-Key";

    public static IEndpointRouteBuilder MapAdmin(this IEndpointRouteBuilder endpoints)
    {
        var admin = endpoints.MapGroup("/admin");
        admin.AddEndpointFilter(async (invocation, next) =>
        {
            RequireAdmin(invocation.HttpContext);
            return await next(invocation);
        });

        // Ends the current season of every leaderboard now, awards its prizes and starts the next.
        admin.MapPost("/close-season", async (SeasonStore seasons) =>
        {
            var closed = await seasons.CloseAllNowAsync();
            var list = new List<object>();
            foreach (var season in closed)
            {
                list.Add(new { leaderboard_slug = season.LeaderboardSlug, season_number = season.SeasonNumber });
            }

            return Results.Json(new { closed = list });
        });
        return endpoints;
    }

    internal static void RequireAdmin(HttpContext context)
    {
        // A request made inside this process (the test host) has no remote address.
        var address = context.Connection.RemoteIpAddress;
        if (address is not null && !IPAddress.IsLoopback(address))
        {
            throw new ApiException(FunctionErrorCode.PermissionDenied, "Administration is only answered on this machine.");
        }

        var secrets = context.RequestServices.GetRequiredService<SecretStore>();
        var given = context.Request.Headers[KEY_HEADER].ToString();
        if (given.Length == 0 || !Secrets.FixedTimeEquals(given, secrets.AdminKey))
        {
            throw new ApiException(FunctionErrorCode.PermissionDenied, "The admin key is missing or wrong.");
        }
    }
}
