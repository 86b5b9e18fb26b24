using System.Security.Cryptography;
using Dapper;

namespace Pellam.Backend.Storage;

/// <summary>
/// The token signing key and the admin key, made at first start. With SQLite they are files in the data
/// folder that only the owner can read; with PostgreSQL they are rows of the database, so every instance
/// shares them. They are never logged.
/// </summary>
public sealed class SecretStore(Database database)
{
    private const string SIGNING_KEY_NAME = "signing.key";
    private const string ADMIN_KEY_NAME = "admin.key";
    private const int KEY_BYTES = 32;

    private byte[]? signingKey;
    private string? adminKey;

    /// <summary>The HMAC key that signs access tokens.</summary>
    public byte[] SigningKey => signingKey ?? throw new InvalidOperationException("The secrets are not loaded yet.");

    /// <summary>The key that <c>X-Admin-Key</c> must carry.</summary>
    public string AdminKey => adminKey ?? throw new InvalidOperationException("The secrets are not loaded yet.");

    public async Task LoadAsync(CancellationToken cancellation)
    {
        signingKey = Convert.FromBase64String(await GetOrMakeAsync(SIGNING_KEY_NAME, cancellation));
        adminKey = await GetOrMakeAsync(ADMIN_KEY_NAME, cancellation);
    }

    private async Task<string> GetOrMakeAsync(string name, CancellationToken cancellation)
    {
        var made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KEY_BYTES));
        if (database.DataFolder is { } folder)
        {
            return ReadOrWriteFile(Path.Combine(folder, name), made);
        }

        await using var connection = await database.OpenAsync(cancellation);
        // The first instance to start writes the key; the others read the same row.
        await connection.ExecuteAsync(
            "INSERT INTO secrets (name, value) VALUES (@name, @made) ON CONFLICT (name) DO NOTHING",
            new { name, made });
        return await connection.QuerySingleAsync<string>("SELECT value FROM secrets WHERE name = @name", new { name });
    }

    private static string ReadOrWriteFile(string path, string made)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var file = new FileStream(path, options))
            using (var writer = new StreamWriter(file))
            {
                writer.Write(made);
                writer.Flush();
                file.Flush(flushToDisk: true);
            }

            return made;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by an earlier start, or by another process this moment (then give it time to write).
            for (var attempt = 0; attempt < 50; attempt++)
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0)
                {
                    return text;
                }

                Thread.Sleep(20);
            }

            throw new InvalidOperationException($"The secret file {path} is empty; delete it to make a new one.");
        }
    }
}
