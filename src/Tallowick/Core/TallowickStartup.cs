using Engine.Core;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick;

/// <summary>
/// The framework's start-up hooks, run once before the first scene loads: the frame clock records the
/// physics step, the key system registers its loading callbacks, the localisation translates every text
/// once keys are ready, the orientation utilities restore a remembered screen orientation, and the asset
/// manager loads the built-in data assets from the content folder, and every sign-in is set to start
/// the backend's "app_start".
/// </summary>
public static class TallowickStartup
{
    /// <summary>The folder under the content folder that holds the data asset files.</summary>
    public const string DataFolderName = "data";

    /// <summary>
    /// Runs the start-up hooks for <paramref name="world"/>. <paramref name="assetTypes"/> names the asset
    /// types content may use (the framework's own when null). A content problem fails with
    /// <see cref="AssetLoadException"/>.
    /// </summary>
    public static void Run(GameWorld world, AssetTypeRegistry? assetTypes = null) => Run(world, assetTypes, preload: null);

    /// <summary>As <see cref="Run(GameWorld, AssetTypeRegistry?)"/>, taking the data assets from <paramref name="preload"/>, read with its types.</summary>
    public static void Run(GameWorld world, ContentPreload preload)
    {
        ArgumentNullException.ThrowIfNull(preload);
        Run(world, preload.Types, preload);
    }

    private static void Run(GameWorld world, AssetTypeRegistry? assetTypes, ContentPreload? preload)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        UI.DisplayBehaviour.Initialize();
        FrameClock.RecordPhysicsStep(world);
        Key.Run();
        Localization.Localization.Init();
        ApplicationUtilities.Initialize();
        var folder = Path.Combine(world.Device.ContentPath, DataFolderName);
        AssetManager.AssetTypes = assetTypes ?? AssetTypeRegistry.CreateDefault();
        AssetManager.Initialize(preload?.Take() ?? DataAssetLoader.LoadFolder(folder, AssetManager.AssetTypes));
        Backend.CloudFunction.Initialize();
    }

    /// <summary>
    /// Clears all static framework state, so a test can start a fresh world in the same process: every type
    /// that keeps such state registers its reset with <see cref="SingletonStates"/> when it is first used.
    /// </summary>
    internal static void ResetForTests() => SingletonStates.ResetAll();
}
