using Pellam.Backend.Protocol;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Auth;

/// <summary>The user a request's bearer token names; the only user a request can act as.</summary>
public static class CurrentUser
{
    public static string Require(HttpContext context) =>
        context.User.Identity?.IsAuthenticated == true && context.User.FindFirst(TokenService.USER_CLAIM)?.Value is { Length: > 0 } userId
            ? userId
            : throw new ApiException(FunctionErrorCode.Unauthenticated, "Sign in first: the request has no valid access token.");

    /// <summary>The refresh token family the access token was issued in.</summary>
    public static string? Family(HttpContext context) => context.User.FindFirst(TokenService.FAMILY_CLAIM)?.Value;
}
