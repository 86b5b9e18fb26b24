/*
 * Drives the service's anonymous sign-in, refresh and sign-out endpoints over HTTP, along with the
 * bearer check in front of a function call. Each test creates its own backend with fresh storage,
 * so users, token families and sign-in counts do not leak between tests. SignInAsync stores the
 * returned tokens on its client, and later posts send that access token unless another is passed;
 * PostAsync itself stores nothing, which the refresh tests rely on. Mint builds tokens outside the
 * service with a chosen key, lifetime and audience, and DecodePayload opens a token's claims for
 * inspection.
 */
using System.Net;
using System.Security.Claims;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

public sealed class SignInTests
{
    /// <summary>
    /// Eight overlapping sign-ins with one device id must settle on one user, which depends on how
    /// the storage handles concurrent inserts, so the test runs on both engines.
    /// </summary>
    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task The_same_device_is_the_same_user_also_when_its_first_sign_ins_race(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine);
        var device = BackendClient.NewDeviceId();

        // Select is lazy, so WhenAll starts all eight sign-ins while it enumerates and awaits them
        // together. Each gets its own client because SignInAsync writes the user id and tokens
        // into the client.
        var racing = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backend.NewClient().SignInAsync(device)));
        var other = await backend.NewClient().SignInAsync();

        // Distinct must leave one id of the eight; a second user created by a lost race would
        // leave two and fail here.
        Assert.Single(racing.Select(client => client.UserId).Distinct());
        Assert.NotEqual(racing[0].UserId, other.UserId);
        foreach (var client in racing)
        {
            // The claims inside a JWT are base64url text, so a device id among them would not show
            // up in the raw token. The decoded payload is searched as well for that reason.
            Assert.DoesNotContain(device, client.UserId + client.AccessToken + client.RefreshToken + DecodePayload(client.AccessToken!));
        }
    }

    /// <summary>
    /// The rows are null, empty, 31 characters, 31 characters plus a padding sign, 32 characters
    /// plus a space, and 38 characters ending in the "/" and "+" of plain base64. A generated id
    /// has 43 characters and uses "-" and "_" instead.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyz01234")]
    [InlineData("abcdefghijklmnopqrstuvwxyz01234=")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345 ")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789/+")]
    public async Task Short_or_malformed_device_ids_are_refused(string? deviceId)
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = backend.NewClient();

        // Posted directly, because SignInAsync would replace a null id with a new one and asserts
        // a 200 answer.
        var answer = await client.PostAsync("/auth/anonymous", new JsonObject { ["deviceId"] = deviceId });

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal("INVALID_ARGUMENT", answer.ErrorStatus);
    }

    [Fact]
    public async Task Forged_expired_foreign_and_missing_tokens_are_unauthenticated()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var client = await backend.NewClient().SignInAsync();
        // The key file holds base64 text. It is read after the sign-in, by which time the host is
        // running and has issued a token.
        var realKey = Convert.FromBase64String(File.ReadAllText(Path.Combine(backend.DataFolder!, "signing.key")));
        var otherKey = new byte[32];

        // Most rows spoil one property of an otherwise valid token, so a refusal points at that
        // check. The unsigned row cuts the real token just after its last dot: "h.p.s" becomes
        // "h.p.", with header and claims intact and the signature empty.
        var tokens = new (string Why, string? Token)[]
        {
            ("missing", null),
            ("garbage", "not.a.token"),
            ("other key", Mint(otherKey, client.UserId!, DateTime.UtcNow.AddMinutes(10))),
            ("expired", Mint(realKey, client.UserId!, DateTime.UtcNow.AddMinutes(-5))),
            ("other audience", Mint(realKey, client.UserId!, DateTime.UtcNow.AddMinutes(10), audience: "someone-else")),
            ("unsigned", client.AccessToken![..(client.AccessToken!.LastIndexOf('.') + 1)]),
        };
        foreach (var (why, token) in tokens)
        {
            // A new client holds no access token. PostAsync falls back to the client's own token
            // when given null, so the signed-in client would turn the "missing" row into a valid
            // call.
            using var caller = backend.NewClient();
            var answer = await caller.PostAsync("/functions/app_start", new JsonObject { ["data"] = new JsonObject() }, token);
            // Both conditions share one assertion so that the message can name the failing row and
            // show the answer.
            Assert.True(answer.Status == HttpStatusCode.Unauthorized && answer.ErrorStatus == "UNAUTHENTICATED", $"{why}: {(int)answer.Status} {answer.Text}");
        }

        // The same claims signed with the real key are accepted: the refusals above are about the token.
        var good = await backend.NewClient().PostAsync("/functions/app_start", new JsonObject { ["data"] = new JsonObject() }, Mint(realKey, client.UserId!, DateTime.UtcNow.AddMinutes(10)));
        Assert.Equal(HttpStatusCode.OK, good.Status);
    }

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Refresh_tokens_rotate_and_a_reused_one_revokes_its_family(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine);
        using var client = await backend.NewClient().SignInAsync();
        var first = client.RefreshToken!;

        // The answer's tokens are not stored, so the client keeps the access token from its
        // sign-in and "first" stays available for the replay below.
        var refreshed = await client.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = first });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        Assert.Equal(client.UserId, (string)refreshed.Body!["userId"]!);
        var second = (string)refreshed.Body["refreshToken"]!;
        Assert.NotEqual(first, second);
        // This call still carries the access token from before the refresh, so rotating the
        // refresh token must not cut off an access token already issued.
        Assert.Equal(HttpStatusCode.OK, (await client.CallAsync("app_start", null)).Status);

        var reused = await client.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = first });
        Assert.Equal(HttpStatusCode.Unauthorized, reused.Status);
        Assert.Equal("UNAUTHENTICATED", reused.ErrorStatus);

        // The thief's use revoked the family, so the rightful holder must sign in again too.
        var afterTheft = await client.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = second });
        Assert.Equal(HttpStatusCode.Unauthorized, afterTheft.Status);

        // A token the service never issued gets the same status as a reused one.
        var unknown = await client.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = "nothing-like-a-token" });
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.Status);
    }

    /// <summary>
    /// One device signs in twice, giving the same user two refresh families; ending the phone's
    /// must leave the tablet's usable.
    /// </summary>
    [Fact]
    public async Task Sign_out_ends_the_refresh_family_only()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        var device = BackendClient.NewDeviceId();
        using var phone = await backend.NewClient().SignInAsync(device);
        using var tablet = await backend.NewClient().SignInAsync(device);

        // The body is empty, so the bearer token that PostAsync adds is what tells the service
        // which session to end.
        Assert.Equal(HttpStatusCode.OK, (await phone.PostAsync("/auth/signout", new JsonObject())).Status);

        Assert.Equal(HttpStatusCode.Unauthorized, (await phone.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = phone.RefreshToken })).Status);
        Assert.Equal(HttpStatusCode.OK, (await tablet.PostAsync("/auth/refresh", new JsonObject { ["refreshToken"] = tablet.RefreshToken })).Status);
    }

    [Fact]
    public async Task Sign_ins_over_the_limit_get_429_with_retry_after()
    {
        // Three permits a minute make the limit quick to reach; the factory's default of 100,000
        // keeps it out of the way of other tests.
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite, signInPermits: 3);
        var device = BackendClient.NewDeviceId();
        using var client = backend.NewClient();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/auth/anonymous", new JsonObject { ["deviceId"] = device })).Status);
        }

        var refused = await client.PostAsync("/auth/anonymous", new JsonObject { ["deviceId"] = device });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal("RESOURCE_EXHAUSTED", refused.ErrorStatus);
        // Delta is null when the header holds a date, and comparing null with zero gives false;
        // the presence check then decides.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero || refused.Headers.Contains("Retry-After"));

        // Another address still has its own allowance for a new device, but the same device stays limited.
        var elsewhere = new Dictionary<string, string> { [BackendFactory.REMOTE_HEADER] = "192.0.2.7" };
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/auth/anonymous", new JsonObject { ["deviceId"] = BackendClient.NewDeviceId() }, headers: elsewhere)).Status);
        // The second address has used one of its three permits, so this refusal has to come from a
        // count kept for the device.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.PostAsync("/auth/anonymous", new JsonObject { ["deviceId"] = device }, headers: elsewhere)).Status);
    }

    /// <summary>
    /// The validity window is the hour before expiry, which keeps its start ahead of its end even
    /// for expired tokens: expiring 5 minutes ago means valid from 65 minutes ago. Issuer and
    /// default audience must match what the service accepts, or the accepted case in the token test
    /// fails.
    /// </summary>
    private static string Mint(byte[] key, string userId, DateTime expires, string audience = "pellam") =>
        new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "pellam-backend",
            Audience = audience,
            Subject = new ClaimsIdentity([new Claim("sub", userId)]),
            NotBefore = expires.AddHours(-1),
            IssuedAt = expires.AddHours(-1),
            Expires = expires,
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(key), SecurityAlgorithms.HmacSha256),
        });

    /// <summary>
    /// The claims are the second dot-separated part, in unpadded base64url that
    /// Convert.FromBase64String would reject. The signature is not checked.
    /// </summary>
    private static string DecodePayload(string token) =>
        Encoding.UTF8.GetString(Base64UrlEncoder.DecodeBytes(token.Split('.')[1]));
}
