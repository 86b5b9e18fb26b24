using System.Collections.Concurrent;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Pellam.Backend.Auth;

/// <summary>
/// Checks access tokens like the JSON web token handler it wraps, and remembers each token it accepted until
/// the token expires, so a player's calls are not checked again one after the other. Only accepted tokens
/// are remembered, by their full text; a token that fails is checked every time.
/// </summary>
public sealed class CheckedTokens(TimeProvider clock) : TokenHandler
{
    private const int MAX_REMEMBERED = 100_000;

    private readonly JsonWebTokenHandler handler = new();
    private readonly ConcurrentDictionary<string, (TokenValidationResult Result, DateTime Expires)> accepted = new(StringComparer.Ordinal);

    public override async Task<TokenValidationResult> ValidateTokenAsync(string token, TokenValidationParameters validationParameters)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        if (accepted.TryGetValue(token, out var known))
        {
            if (now < known.Expires)
            {
                return known.Result;
            }

            accepted.TryRemove(token, out _);
        }

        var result = await handler.ValidateTokenAsync(token, validationParameters);
        if (result.IsValid && result.SecurityToken is { ValidTo: var expires } && expires > now)
        {
            if (accepted.Count >= MAX_REMEMBERED)
            {
                accepted.Clear();
            }

            accepted[token] = (result, expires);
        }

        return result;
    }

    public override SecurityToken ReadToken(string token) => handler.ReadToken(token);
}
