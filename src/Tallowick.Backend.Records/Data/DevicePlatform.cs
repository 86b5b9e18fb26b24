namespace Tallowick.Backend.Data;

/// <summary>The platform a client reports; on the wire "APPLE" or "GOOGLE" (<see cref="DevicePlatformConverter"/>).</summary>
public enum DevicePlatform
{
    Apple = 0,
    Google = 1,
}
