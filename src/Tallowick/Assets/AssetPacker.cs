using Engine.Scenes;

namespace Tallowick.Assets;

/// <summary>Adds the assets configured on it to the asset manager's content when it loads.</summary>
public sealed class AssetPacker : Component
{
    public List<string> paths = [];
    public List<object> assets = [];

    protected override void OnCreate() => AssetManager.AddAssets(assets);
}
