/*
 * Maps the /auth routes onto AccountService and TokenService. A rate-limited request passes the
 * per-address policy before its handler runs; where a device or e-mail is known, the handler then
 * checks the body and takes a permit for that subject before any account work. Anonymous, refresh,
 * register and sign-in answer with a token pair, while link, unlink and sign-out act on the bearer
 * token's user and return no tokens.
 */
using Pellam.Backend.Protocol;

namespace Pellam.Backend.Auth;

/// <summary>Signing in: anonymously by device, with the service's own account, and keeping the session going.</summary>
public static class AuthEndpoints
{
    public static IEndpointRouteBuilder MapAuth(this IEndpointRouteBuilder endpoints)
    {
        var auth = endpoints.MapGroup("/auth");

        auth.MapPost("/anonymous", async (HttpContext context, AccountService accounts, SignInLimiter limiter) =>
        {
            using var body = await RequestBody.ReadObjectAsync(context);
            var deviceId = Credentials.CheckDeviceId(new Payload(body.RootElement).OptionalString("deviceId"));
            // The id is hashed before it becomes a limiter key, so the limiter holds no raw device
            // id; the prefix keeps device keys apart from e-mail keys.
            limiter.Take(context, "device:" + Secrets.Hash(deviceId));
            return Results.Json(await accounts.SignInDeviceAsync(deviceId));
        }).RequireRateLimiting(SignInLimiter.POLICY);

        auth.MapPost("/refresh", async (HttpContext context, TokenService tokens) =>
        {
            using var body = await RequestBody.ReadObjectAsync(context);
            var refreshToken = new Payload(body.RootElement).OptionalString("refreshToken")
                ?? throw ApiException.Invalid("\"refreshToken\" is missing.");
            // Presenting an already used token revokes its whole family, so a client must replace
            // its stored token with the one returned here.
            return Results.Json(await tokens.RefreshAsync(refreshToken));
        }).RequireRateLimiting(SignInLimiter.POLICY);

        auth.MapPost("/register", async (HttpContext context, AccountService accounts, SignInLimiter limiter) =>
        {
            var (email, password) = await ReadCredentialsAsync(context);
            // Register, sign-in and link share this key, so three registrations and two sign-ins
            // for one address count as five. Taking the permit first means a refused request costs
            // no password hashing.
            limiter.Take(context, "email:" + email);
            return Results.Json(await accounts.RegisterAsync(email, password));
        }).RequireRateLimiting(SignInLimiter.POLICY);

        auth.MapPost("/signin", async (HttpContext context, AccountService accounts, SignInLimiter limiter) =>
        {
            var (email, password) = await ReadCredentialsAsync(context);
            limiter.Take(context, "email:" + email);
            return Results.Json(await accounts.SignInAsync(email, password));
        }).RequireRateLimiting(SignInLimiter.POLICY);

        auth.MapPost("/link", async (HttpContext context, AccountService accounts, SignInLimiter limiter) =>
        {
            var userId = CurrentUser.Require(context);
            var (email, password) = await ReadCredentialsAsync(context);
            limiter.Take(context, "email:" + email);
            await accounts.LinkAsync(userId, email, password);
            return Results.Json(new { userId, email });
        }).RequireRateLimiting(SignInLimiter.POLICY);

        auth.MapPost("/unlink", async (HttpContext context, AccountService accounts) =>
        {
            var userId = CurrentUser.Require(context);
            await accounts.UnlinkAsync(userId);
            return Results.Json(new { userId });
        });

        // Ends this session: the refresh token family of the access token (or of the refresh token given) stops
        // working. The access token itself runs out within minutes.
        auth.MapPost("/signout", async (HttpContext context, TokenService tokens) =>
        {
            var userId = CurrentUser.Require(context);
            string? family = CurrentUser.Family(context);
            // A missing Content-Length is null and does not match, so the body is then ignored and
            // the access token's family is used.
            if (context.Request.ContentLength is > 0)
            {
                using var body = await RequestBody.ReadObjectAsync(context);
                if (new Payload(body.RootElement).OptionalString("refreshToken") is { } refreshToken)
                {
                    // The lookup also matches the user, so another user's refresh token gives null
                    // and the access token's family is ended instead.
                    family = await tokens.FindFamilyAsync(refreshToken, userId) ?? family;
                }
            }

            if (family is not null)
            {
                await tokens.RevokeFamilyAsync(family);
            }

            return Results.Json(new { userId });
        });

        return endpoints;
    }

    private static async Task<(string Email, string Password)> ReadCredentialsAsync(HttpContext context)
    {
        using var body = await RequestBody.ReadObjectAsync(context);
        var payload = new Payload(body.RootElement);
        // The e-mail is checked first, so when both values are bad the error names the e-mail.
        // Limiter keys and account lookups both get the normalised form.
        return (Credentials.NormaliseEmail(payload.OptionalString("email")), Credentials.CheckPassword(payload.OptionalString("password")));
    }
}
