using Engine.Scenes;

namespace Tallowick.Backend;

/// <summary>
/// Starts the backend when the services come up: the connection, then the account (which signs in on its
/// own) and the service-account provider, and the remote configuration once the assets are loaded (it
/// fetches when the connection is ready). Offline runs (no service address) start nothing online; the remote
/// configuration then activates its shipped defaults.
/// </summary>
public sealed class BackendStartup : Component
{
    protected override void OnStart()
    {
        ServiceAccountProvider.Instance?.Initialize();
        AccountManager.Instance?.Initialize();
        PlayerDataManager.Instance?.Initialize();
        LeaderboardManager.Instance?.Initialize();
        BackendManager.Instance?.Initialize();
        Assets.AssetManager.InvokeOnAssetsLoaded(static () => RemoteConfigManager.Instance?.Initialize());
    }
}
