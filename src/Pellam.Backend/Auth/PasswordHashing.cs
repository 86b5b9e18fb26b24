/*
 * Derives salted password hashes and checks passwords against them. Hash writes the version,
 * iteration count and salt beside the result, and Verify reads them back to repeat the same
 * derivation. Because the count is stored with each hash, changing ITERATIONS affects new hashes
 * only and older ones still verify.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Pellam.Backend.Auth;

/// <summary>Passwords kept as salted PBKDF2 (HMAC-SHA512), stored as "v1$ITERATIONS$SALT$HASH".</summary>
public static class PasswordHashing
{
    private const int ITERATIONS = 100_000;
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;
    private const string VERSION = "v1";

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, ITERATIONS, HashAlgorithmName.SHA512, HASH_BYTES);
        return string.Join('$', VERSION, ITERATIONS.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string stored)
    {
        // Base64 text never contains '$', so a well-formed value splits into exactly four parts.
        // Another shape or version returns false, just like a wrong password.
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != VERSION || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var iterations))
        {
            return false;
        }

        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A hash to verify against when the account does not exist, so both cases take the same time.</summary>
    public static readonly string Decoy = Hash(Secrets.NewToken());
}
