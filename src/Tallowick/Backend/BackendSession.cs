using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallowick.Backend;

/// <summary>
/// The signed-in user as the service last confirmed it: the user id, the short-lived access token and
/// when it runs out, the rotating refresh token, and the e-mail of the service account it is signed in
/// with (null for a guest). Only the user id, the refresh token and the e-mail are kept across launches.
/// </summary>
public sealed record BackendSession
{
    public required string UserId { get; init; }

    public required string RefreshToken { get; init; }

    /// <summary>Null until the first refresh after a launch.</summary>
    public string? AccessToken { get; init; }

    public DateTimeOffset AccessTokenExpiresAt { get; init; }

    public string? Email { get; init; }

    /// <summary>True when the access token is missing or runs out within <paramref name="margin"/>.</summary>
    public bool NeedsRefresh(DateTimeOffset now, TimeSpan margin) => AccessToken is null || now + margin >= AccessTokenExpiresAt;

    /// <summary>What is kept across launches, as JSON text.</summary>
    public string ToStoredText()
    {
        var stored = new JsonObject { ["userId"] = UserId, ["refreshToken"] = RefreshToken };
        if (Email is not null)
        {
            stored["email"] = Email;
        }

        return stored.ToJsonString();
    }

    /// <summary>Reads <see cref="ToStoredText"/>'s form; null when the text is empty or not a session.</summary>
    public static BackendSession? FromStoredText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject stored
                || Text(stored, "userId") is not { Length: > 0 } userId
                || Text(stored, "refreshToken") is not { Length: > 0 } refreshToken)
            {
                return null;
            }

            return new BackendSession { UserId = userId, RefreshToken = refreshToken, Email = Text(stored, "email") };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the service's token answer (<c>userId</c>, <c>accessToken</c>, <c>refreshToken</c>,
    /// <c>expiresIn</c> seconds); null when a member is missing.
    /// </summary>
    public static BackendSession? FromTokenAnswer(JsonNode? body, DateTimeOffset now, string? email)
    {
        if (body is not JsonObject answer
            || Text(answer, "userId") is not { Length: > 0 } userId
            || Text(answer, "accessToken") is not { Length: > 0 } accessToken
            || Text(answer, "refreshToken") is not { Length: > 0 } refreshToken
            || answer["expiresIn"] is not JsonValue expiresValue
            || !expiresValue.TryGetValue<double>(out var expiresIn))
        {
            return null;
        }

        return new BackendSession
        {
            UserId = userId,
            AccessToken = accessToken,
            RefreshToken = refreshToken,
            AccessTokenExpiresAt = now + TimeSpan.FromSeconds(Math.Max(0, expiresIn)),
            Email = Text(answer, "email") ?? email,
        };
    }

    /// <summary>Keeps the secrets out of any text made of this record by accident.</summary>
    public override string ToString() => "BackendSession { UserId = " + UserId + " }";

    private static string? Text(JsonObject owner, string member) =>
        owner[member] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
