using System.Globalization;
using System.Security.Cryptography;
using Tallowick.Assets.Downloads;
using Tallowick.Backend.Content;

namespace Tallowick.Assets.Bundles;

/// <summary>
/// The downloaded bundles kept on the device, each beside a note of its version and digest. A request for
/// the version already kept uses the kept file without the network; another version downloads, and the
/// file replaces the kept one only when its digest is the one the service's list names. A bundle whose
/// digest does not match is refused (an error), so the caller falls back to its shipped copy.
/// </summary>
public sealed class BundleCache(string folder)
{
    public const string FOLDER_NAME = "BundleCache";
    private const string NOTE_SUFFIX = ".version";

    public string Folder { get; } = folder;

    /// <summary>Forgets every kept bundle.</summary>
    public void Clear()
    {
        try
        {
            if (Directory.Exists(Folder))
            {
                Directory.Delete(Folder, recursive: true);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The bundle cache could not be cleared: " + exception.Message);
        }
    }

    /// <summary>The bundle <paramref name="name"/> at <paramref name="version"/>: kept, or downloaded from <paramref name="address"/>; else the error text.</summary>
    public Task<(AssetBundle? Bundle, string? Error)> RequestAsync(string address, string name, uint version, string? sha256, CancellationToken cancellation = default) =>
        Task.Run(() => RequestCoreAsync(address, name, version, sha256, cancellation), cancellation);

    /// <summary>The bundle shipped with the game at <paramref name="file"/>, or the error text.</summary>
    public static (AssetBundle? Bundle, string? Error) ReadShipped(string file, string name)
    {
        try
        {
            return (AssetBundle.Read(name, File.ReadAllBytes(file)), null);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (null, exception.Message);
        }
    }

    private async Task<(AssetBundle?, string?)> RequestCoreAsync(string address, string name, uint version, string? sha256, CancellationToken cancellation)
    {
        if (BundlePaths.Resolve(Folder, name) is not { } file)
        {
            return (null, "'" + name + "' is not a valid bundle name");
        }

        var note = file + NOTE_SUFFIX;
        if (File.Exists(file) && File.Exists(note) && ReadNote(note) is { } kept && kept.Version == version
            && (sha256 is null || string.Equals(kept.Sha256, sha256, StringComparison.OrdinalIgnoreCase)))
        {
            try
            {
                var bytes = await File.ReadAllBytesAsync(file, cancellation).ConfigureAwait(false);
                if (string.Equals(Digest(bytes), kept.Sha256, StringComparison.OrdinalIgnoreCase))
                {
                    return (AssetBundle.Read(name, bytes), null);
                }
            }
            catch (Exception exception) when (exception is IOException or InvalidDataException)
            {
                // A damaged kept copy is downloaded again below.
            }
        }

        var result = await Download.GetAsync(address, null, cancellation).ConfigureAwait(false);
        if (!result.IsSuccess)
        {
            return (null, result.Error);
        }

        var digest = Digest(result.Bytes!);
        if (sha256 is not null && !string.Equals(digest, sha256, StringComparison.OrdinalIgnoreCase))
        {
            return (null, "the downloaded bundle's SHA-256 digest " + digest + " is not the listed " + sha256 + "; it is refused");
        }

        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.Read(name, result.Bytes!);
        }
        catch (InvalidDataException exception)
        {
            return (null, exception.Message);
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            await File.WriteAllBytesAsync(file + ".tmp", result.Bytes!, cancellation).ConfigureAwait(false);
            File.Move(file + ".tmp", file, overwrite: true);
            await File.WriteAllTextAsync(note, version.ToString(CultureInfo.InvariantCulture) + " " + digest, cancellation).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The bundle " + name + " could not be kept on the device: " + exception.Message);
        }

        return (bundle, null);
    }

    private static (uint Version, string Sha256)? ReadNote(string note)
    {
        try
        {
            var parts = File.ReadAllText(note).Split(' ', 2, StringSplitOptions.TrimEntries);
            return parts.Length == 2 && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var version) ? (version, parts[1]) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
