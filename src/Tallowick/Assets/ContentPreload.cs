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
    private readonly Task<List<DataAsset>>? loading;
    private int taken;

    private ContentPreload(string contentPath, AssetTypeRegistry types)
    {
        Types = types;
        folder = Path.Combine(contentPath, TallowickStartup.DataFolderName);

        // A missing folder is left to the start-up's own checks, which say so in their order.
        loading = Directory.Exists(folder) ? Task.Run(() => DataAssetLoader.LoadFolder(folder, types)) : null;
    }

    /// <summary>The asset types the content is read with, which the asset manager is then given.</summary>
    public AssetTypeRegistry Types { get; }

    /// <summary>Starts reading the data assets under <paramref name="contentPath"/> with <paramref name="types"/>.</summary>
    public static ContentPreload Start(string contentPath, AssetTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        ArgumentNullException.ThrowIfNull(types);
        return new ContentPreload(contentPath, types);
    }

    /// <summary>
    /// The assets, once read; a content problem is thrown here, as the reading itself threw it. They are
    /// one world's: a second take is refused.
    /// </summary>
    public List<DataAsset> Take()
    {
        if (Interlocked.Exchange(ref taken, 1) != 0)
        {
            throw new InvalidOperationException("The preloaded content was taken already; each world reads its own.");
        }

        return loading is null ? DataAssetLoader.LoadFolder(folder, Types) : loading.GetAwaiter().GetResult();
    }
}
