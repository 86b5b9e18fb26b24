using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Rendering;

namespace Tallowick.Assets.Downloads;

/// <summary>
/// Downloads pictures into textures and keeps each file on disk ("ImageCache" in the data folder, named by
/// a digest of its address), so a picture shown once is shown again without the network: a cached copy
/// younger than <see cref="MAX_AGE_HOURS"/> is used as it is, an older one when the download fails.
/// Download and decoding run on a worker thread.
/// </summary>
public static class ImageCache
{
    public const string FOLDER_NAME = "ImageCache";
    public const double MAX_AGE_HOURS = 24;

    /// <summary>The picture at <paramref name="address"/>, or the error text.</summary>
    public static Task<(Texture? Texture, string? Error)> LoadAsync(string address, CancellationToken cancellation = default)
    {
        var folder = GameWorld.Current is { } world ? Path.Combine(world.Device.PersistentDataPath, FOLDER_NAME) : null;
        return Task.Run(() => LoadAsync(address, folder, cancellation), cancellation);
    }

    public static string? CachedFile(string? folder, string address) =>
        folder is null ? null : Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address))) + ".img");

    private static async Task<(Texture?, string?)> LoadAsync(string address, string? folder, CancellationToken cancellation)
    {
        if (!Download.IsWebAddress(address, out _))
        {
            return (null, "Only http and https addresses are fetched, not '" + address + "'.");
        }

        var file = CachedFile(folder, address);
        var cached = file is not null && File.Exists(file) ? new FileInfo(file) : null;
        if (cached is not null && DateTime.UtcNow - cached.LastWriteTimeUtc < TimeSpan.FromHours(MAX_AGE_HOURS) && Read(cached.FullName) is { } fresh)
        {
            return (fresh, null);
        }

        var result = await Download.GetAsync(address, null, cancellation).ConfigureAwait(false);
        if (result.IsSuccess)
        {
            var texture = TextureReader.TryRead(result.Bytes!, out var error);
            if (texture is null)
            {
                return (null, error);
            }

            if (file is not null)
            {
                Store(file, result.Bytes!);
            }

            return (texture, null);
        }

        if (cached is not null && Read(cached.FullName) is { } kept)
        {
            return (kept, null);
        }

        return (null, result.Error);
    }

    private static Texture? Read(string file)
    {
        try
        {
            return TextureReader.TryRead(File.ReadAllBytes(file), out _);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void Store(string file, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temporary = file + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("A downloaded picture could not be kept in the cache: " + exception.Message);
        }
    }
}
