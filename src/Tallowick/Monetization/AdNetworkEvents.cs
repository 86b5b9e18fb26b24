/*
 * Relays the static ad events of AdNetworkManager to this component's own callback lists between
 * OnStart and OnDestroy. Detaching matters because a static event would otherwise keep the
 * destroyed component alive and go on invoking its lists.
 */
using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>Forwards the opening and closing of full-screen advertisements to the scene.</summary>
public sealed class AdNetworkEvents : Component
{
    public readonly CallbackList onAdOpening = new();

    public readonly CallbackList onAdClosed = new();

    protected override void OnStart()
    {
        AdNetworkManager.OnAdOpening += onAdOpening.Invoke;
        AdNetworkManager.OnAdClosed += onAdClosed.Invoke;
    }

    protected override void OnDestroy()
    {
        AdNetworkManager.OnAdOpening -= onAdOpening.Invoke;
        AdNetworkManager.OnAdClosed -= onAdClosed.Invoke;
    }
}
