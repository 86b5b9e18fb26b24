using Engine.Core;

namespace Tallowick.Assets;

/// <summary>
/// The built-in data assets of a content folder, read and made on a worker from the moment it is started,
/// for the framework's start-up to take: the program does its other start-up work meanwhile. Nothing is
/// registered anywhere until the start-up takes them.
/// </summary>
public sealed class ContentPreload
{
    private readonly string folder;
    private readonly Func<AssetTypeRegistry> makeTypes;
    private readonly Task<Read>? loading;
    private int taken;

    private ContentPreload(string contentPath, Func<AssetTypeRegistry> types)
    {
        folder = Path.Combine(contentPath, TallowickStartup.DataFolderName);
        makeTypes = types;

        // A missing folder is left to the start-up's own checks, which say so in their order.
        loading = Directory.Exists(folder) ? Task.Run(ReadAll) : null;
    }

    /// <summary>Starts reading the data assets under <paramref name="contentPath"/>, with the asset types <paramref name="types"/> makes (on the worker too).</summary>
    public static ContentPreload Start(string contentPath, Func<AssetTypeRegistry> types)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        ArgumentNullException.ThrowIfNull(types);
        return new ContentPreload(contentPath, types);
    }

    /// <summary>
    /// The asset types and the assets read with them, once read; a content problem is thrown here, as the
    /// reading itself threw it. They are one world's: a second take is refused.
    /// </summary>
    public (AssetTypeRegistry Types, List<DataAsset> Assets) Take()
    {
        if (Interlocked.Exchange(ref taken, 1) != 0)
        {
            throw new InvalidOperationException("The preloaded content was taken already; each world reads its own.");
        }

        var read = loading is null ? ReadAll() : loading.GetAwaiter().GetResult();
        return (read.Types, read.Assets);
    }

    private Read ReadAll()
    {
        var types = makeTypes();
        return new Read(types, DataAssetLoader.LoadFolder(folder, types));
    }

    private readonly record struct Read(AssetTypeRegistry Types, List<DataAsset> Assets);
}
