using System.Text.RegularExpressions;
using Pellam.Backend.Protocol;

namespace Pellam.Backend.Auth;

/// <summary>What a device id, an e-mail address and a password must look like.</summary>
public static partial class Credentials
{
    public const int MIN_PASSWORD_LENGTH = 8;
    public const int MAX_PASSWORD_LENGTH = 128;
    public const int MAX_EMAIL_LENGTH = 254;

    /// <summary>The game makes 32 random bytes, base64url; anything under 128 bits is refused.</summary>
    public static string CheckDeviceId(string? deviceId) =>
        deviceId is not null && DeviceIdPattern().IsMatch(deviceId)
            ? deviceId
            : throw ApiException.Invalid("\"deviceId\" must be 32 to 128 characters of A-Z, a-z, 0-9, '_' and '-'.");

    /// <summary>The address in the form it is stored and compared: trimmed, lower case.</summary>
    public static string NormaliseEmail(string? email)
    {
        var trimmed = email?.Trim().ToLowerInvariant();
        if (trimmed is null || trimmed.Length > MAX_EMAIL_LENGTH || !EmailPattern().IsMatch(trimmed))
        {
            throw ApiException.Invalid("\"email\" is not an e-mail address.");
        }

        return trimmed;
    }

    public static string CheckPassword(string? password)
    {
        if (password is null || password.Length < MIN_PASSWORD_LENGTH || password.Length > MAX_PASSWORD_LENGTH)
        {
            throw ApiException.Invalid($"\"password\" must be {MIN_PASSWORD_LENGTH} to {MAX_PASSWORD_LENGTH} characters.");
        }

        return password;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{32,128}$")]
    private static partial Regex DeviceIdPattern();

    // Deliberately loose: one @, no spaces, a dot in the domain. Whether it receives mail is not our business.
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailPattern();
}
