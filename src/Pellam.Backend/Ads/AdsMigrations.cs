using Pellam.Backend.Storage;

namespace Pellam.Backend.Ads;

/// <summary>The ad network's schema steps, in number order.</summary>
internal static class AdsMigrations
{
    public static IReadOnlyList<Migration> All { get; } = [M001AdEvents.Step];
}
