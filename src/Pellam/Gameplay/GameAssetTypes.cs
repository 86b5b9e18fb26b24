using Tallowick.Assets;
using Tallowick.Control.UserInput;

/// <summary>The asset types the game's content files may name: the framework's, the input sources and the game's own.</summary>
public static class GameAssetTypes
{
    public static AssetTypeRegistry Create()
    {
        var registry = AssetTypeRegistry.CreateDefault();
        UserInputAssetTypes.Register(registry);
        Register(registry);
        return registry;
    }

    /// <summary>Adds the game's own asset types.</summary>
    public static void Register(AssetTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<GameController>(nameof(GameController));
        registry.Register<GameMap>(nameof(GameMap));
    }
}
