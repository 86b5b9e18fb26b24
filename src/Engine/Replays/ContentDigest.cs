using System.Security.Cryptography;
using System.Text;

namespace Engine.Replays;

/// <summary>
/// A short digest of every file under a content folder (names and bytes, in a fixed order): two games that
/// give the same digest run the same content, so a replay made with one plays in the other.
/// </summary>
public static class ContentDigest
{
    /// <summary>Hex characters kept of the SHA-256: plenty to tell contents apart, short enough to show.</summary>
    public const int Length = 16;

    public static string Compute(string contentPath)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentPath))
        {
            var files = Directory.GetFiles(contentPath, "*", SearchOption.AllDirectories);
            var names = new string[files.Length];
            for (var i = 0; i < files.Length; i++)
            {
                names[i] = Path.GetRelativePath(contentPath, files[i]).Replace('\\', '/');
            }

            // Ordinal order, so the digest does not depend on the file system's listing order.
            Array.Sort(names, files, StringComparer.Ordinal);
            var buffer = new byte[64 * 1024];
            for (var i = 0; i < files.Length; i++)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(names[i] + "\n"));
                using var file = File.OpenRead(files[i]);
                int read;
                while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
                {
                    hash.AppendData(buffer, 0, read);
                }

                hash.AppendData("\n"u8);
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..Length];
    }
}
