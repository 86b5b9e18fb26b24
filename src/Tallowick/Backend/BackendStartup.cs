using Engine.Scenes;

namespace Tallowick.Backend;

/// <summary>
/// Starts the backend when the services come up: the connection, then the account (which signs in on its
/// own) and the service-account provider. Offline runs (no service address) start nothing.
/// </summary>
public sealed class BackendStartup : Component
{
    protected override void OnStart()
    {
        ServiceAccountProvider.Instance?.Initialize();
        AccountManager.Instance?.Initialize();
        BackendManager.Instance?.Initialize();
    }
}
