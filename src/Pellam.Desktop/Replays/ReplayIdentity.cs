using System.Reflection;
using Engine.Replays;

namespace Pellam.Desktop.Replays;

/// <summary>
/// What a replay must match to be played: the game's version and a digest of its content, worked out once. The
/// digest reads every content file, so it is worked out on a worker while the game starts; a run's recording
/// needs it only when it is written.
/// </summary>
public sealed class ReplayIdentity
{
    private readonly Task<string> contentVersion;

    private ReplayIdentity(string gameVersion, Task<string> contentVersion)
    {
        GameVersion = gameVersion;
        this.contentVersion = contentVersion;
    }

    public string GameVersion { get; }

    /// <summary>The content's digest; waits for the worker if it is not done yet.</summary>
    public string ContentVersion => contentVersion.GetAwaiter().GetResult();

    public static ReplayIdentity Of(string contentPath) => new(Version(), Task.Run(() => ContentDigest.Compute(contentPath)));

    /// <summary>The game's declared version (the game's own assembly, without the build's source revision).</summary>
    public static string Version() =>
        typeof(GameDirector).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
