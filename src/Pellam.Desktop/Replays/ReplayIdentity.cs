using System.Reflection;
using Engine.Replays;

namespace Pellam.Desktop.Replays;

/// <summary>What a replay must match to be played: the game's version and a digest of its content, worked out once.</summary>
public sealed class ReplayIdentity
{
    private ReplayIdentity(string gameVersion, string contentVersion)
    {
        GameVersion = gameVersion;
        ContentVersion = contentVersion;
    }

    public string GameVersion { get; }

    public string ContentVersion { get; }

    public static ReplayIdentity Of(string contentPath) => new(Version(), ContentDigest.Compute(contentPath));

    /// <summary>The game's declared version (the game's own assembly, without the build's source revision).</summary>
    public static string Version() =>
        typeof(GameDirector).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
