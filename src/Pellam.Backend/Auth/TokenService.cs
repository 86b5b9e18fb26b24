using System.Data.Common;
using System.Security.Claims;
using Dapper;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Pellam.Backend.Hosting;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Auth;

/// <summary>
/// Short-lived signed access tokens and rotating refresh tokens. Every sign-in starts a refresh token
/// family; a refresh uses up its token and issues the next of the family; a used token presented again
/// means it was stolen, so the whole family is revoked.
/// </summary>
public sealed class TokenService(Database database, SecretStore secrets, IOptions<BackendOptions> options, TimeProvider clock)
{
    public const string ISSUER = "pellam-backend";
    public const string AUDIENCE = "pellam";
    public const string USER_CLAIM = "sub";
    public const string FAMILY_CLAIM = "fam";

    private static readonly JsonWebTokenHandler Handler = new();

    private BackendOptions Settings => options.Value;

    private SymmetricSecurityKey? signingKey;

    /// <summary>The key that signs and checks access tokens (one object, so its signing providers are cached).</summary>
    public SecurityKey SigningKey => signingKey ??= new SymmetricSecurityKey(secrets.SigningKey);

    /// <summary>Signs in <paramref name="userId"/> with a new refresh token family.</summary>
    public Task<TokenPair> IssueAsync(DbConnection connection, string userId) =>
        IssueAsync(connection, userId, Secrets.NewId());

    /// <summary>Trades a refresh token for a new pair of the same family.</summary>
    public async Task<TokenPair> RefreshAsync(string refreshToken)
    {
        // The refusal is thrown only after the write: a revoked family must stay revoked.
        var pair = await database.WriteAsync<TokenPair?>(async connection =>
        {
            var hash = Secrets.Hash(refreshToken);
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var row = await connection.QuerySingleOrDefaultAsync<RefreshRow>(
                "SELECT family_id, user_id, expires_at, used_at, revoked_at FROM refresh_tokens WHERE token_hash = @hash",
                new { hash });
            if (row is null || row.RevokedAt is not null || row.ExpiresAt <= now)
            {
                return null;
            }

            // Only one caller can use a token up; anyone after it holds a copy.
            var used = await connection.ExecuteAsync(
                "UPDATE refresh_tokens SET used_at = @now WHERE token_hash = @hash AND used_at IS NULL AND revoked_at IS NULL",
                new { hash, now });
            if (used != 1)
            {
                await RevokeFamilyAsync(connection, row.FamilyId, now);
                return null;
            }

            return await IssueAsync(connection, row.UserId, row.FamilyId);
        });
        return pair ?? throw Refused();
    }

    /// <summary>Ends the family of <paramref name="familyId"/>: its refresh tokens no longer work.</summary>
    public Task RevokeFamilyAsync(string familyId) =>
        database.WriteAsync(connection => RevokeFamilyAsync(connection, familyId, clock.GetUtcNow().ToUnixTimeMilliseconds()));

    /// <summary>The family of <paramref name="userId"/>'s refresh token, or null when the token is not one of theirs.</summary>
    public Task<string?> FindFamilyAsync(string refreshToken, string userId) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<string?>(
            "SELECT family_id FROM refresh_tokens WHERE token_hash = @hash AND user_id = @userId",
            new { hash = Secrets.Hash(refreshToken), userId }));

    /// <summary>How JwtBearer checks a token: our key, issuer and audience, and this service's clock.</summary>
    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = ISSUER,
        ValidAudience = AUDIENCE,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        IssuerSigningKeyResolver = (_, _, _, _) => [SigningKey],
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        ClockSkew = TimeSpan.FromSeconds(30),
        NameClaimType = USER_CLAIM,
        LifetimeValidator = (notBefore, expires, _, parameters) =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            return expires is { } end && now < end + parameters.ClockSkew
                && (notBefore is not { } start || now >= start - parameters.ClockSkew);
        },
    };

    private async Task<TokenPair> IssueAsync(DbConnection connection, string userId, string familyId)
    {
        var now = clock.GetUtcNow();
        var refreshToken = Secrets.NewToken();
        await connection.ExecuteAsync(
            """
            INSERT INTO refresh_tokens (token_hash, family_id, user_id, created_at, expires_at)
            VALUES (@hash, @familyId, @userId, @created, @expires)
            """,
            new
            {
                hash = Secrets.Hash(refreshToken),
                familyId,
                userId,
                created = now.ToUnixTimeMilliseconds(),
                expires = now.AddDays(Settings.RefreshTokenDays).ToUnixTimeMilliseconds(),
            });

        var accessToken = Handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = ISSUER,
            Audience = AUDIENCE,
            Subject = new ClaimsIdentity([new Claim(USER_CLAIM, userId), new Claim(FAMILY_CLAIM, familyId)]),
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = now.AddSeconds(Settings.AccessTokenSeconds).UtcDateTime,
            SigningCredentials = new SigningCredentials(SigningKey, SecurityAlgorithms.HmacSha256),
        });
        return new TokenPair(userId, accessToken, refreshToken, Settings.AccessTokenSeconds);
    }

    private static Task<int> RevokeFamilyAsync(DbConnection connection, string familyId, long now) =>
        connection.ExecuteAsync(
            "UPDATE refresh_tokens SET revoked_at = @now WHERE family_id = @familyId AND revoked_at IS NULL",
            new { familyId, now });

    private static ApiException Refused() =>
        new(FunctionErrorCode.Unauthenticated, "The refresh token is not valid; sign in again.");

    private sealed class RefreshRow
    {
        public string FamilyId { get; init; } = "";

        public string UserId { get; init; } = "";

        public long ExpiresAt { get; init; }

        public long? UsedAt { get; init; }

        public long? RevokedAt { get; init; }
    }
}
