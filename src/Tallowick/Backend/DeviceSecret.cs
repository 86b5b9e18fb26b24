using System.Buffers.Text;
using System.Security.Cryptography;
using Engine.Settings;

namespace Tallowick.Backend;

/// <summary>
/// The device's sign-in secret: 32 random bytes written as base64url, made at first launch and kept in
/// the stored settings, so the same install signs in as the same guest. It is a secret: it is never
/// logged, shown or sent anywhere but the anonymous sign-in.
/// </summary>
public static class DeviceSecret
{
    public const string DEVICE_ID_KEY = "BackendDeviceId";
    public const int DEVICE_ID_BYTES = 32;
    public const int MIN_LENGTH = 32;
    public const int MAX_LENGTH = 128;

    /// <summary>The stored secret, or a new one stored at once (so a crash cannot make the device a stranger).</summary>
    public static string GetOrCreate(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var stored = settings.GetString(DEVICE_ID_KEY, string.Empty);
        if (IsWellFormed(stored))
        {
            return stored;
        }

        var made = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(DEVICE_ID_BYTES));
        settings.SetString(DEVICE_ID_KEY, made);
        settings.Save();
        return made;
    }

    /// <summary>32 to 128 characters of A-Z, a-z, 0-9, '_' and '-', as the service accepts.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null || text.Length < MIN_LENGTH || text.Length > MAX_LENGTH)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}
