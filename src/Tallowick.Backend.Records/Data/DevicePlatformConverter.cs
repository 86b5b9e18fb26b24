using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>Reads and writes <see cref="DevicePlatform"/> as its wire text.</summary>
public sealed class DevicePlatformConverter : WireTextConverter<DevicePlatform>
{
    public static readonly DevicePlatformConverter Singleton = new();

    public DevicePlatformConverter()
        : base((DevicePlatform.Apple, "APPLE"), (DevicePlatform.Google, "GOOGLE"))
    {
    }
}
