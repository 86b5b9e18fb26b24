using Tallowick.Assets;

namespace Tallowick.Control.UserInput;

/// <summary>Names the input sources that content files may define as data assets.</summary>
public static class UserInputAssetTypes
{
    public static void Register(AssetTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<StandardInput>(nameof(StandardInput));
        registry.Register<VirtualUserInput>(nameof(VirtualUserInput));
        registry.Register<AccelerometerInput>(nameof(AccelerometerInput));
    }
}
