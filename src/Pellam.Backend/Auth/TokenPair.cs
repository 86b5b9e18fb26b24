using System.Text.Json.Serialization;

namespace Pellam.Backend.Auth;

/// <summary>The answer of every sign-in: who is signed in and the tokens to call as them.</summary>
public sealed record TokenPair(
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("accessToken")] string AccessToken,
    [property: JsonPropertyName("refreshToken")] string RefreshToken,
    [property: JsonPropertyName("expiresIn")] int ExpiresIn);
