using Engine.Scenes;
using Tallowick.Backend;

/// <summary>When the cloud's progress replaces the device's, the menu opens again so everything it shows is read anew.</summary>
public sealed class PlayerDataReload : Component
{
    private Action? reload;

    protected override void OnCreate()
    {
        reload = () =>
        {
            if (World is { } world)
            {
                GameScenes.GoTo(world, GameScenes.Menu);
            }
        };
        PlayerDataManager.OnPlayerDataLoaded.AddListener(reload);
    }

    protected override void OnDestroy()
    {
        if (reload is not null)
        {
            PlayerDataManager.OnPlayerDataLoaded.RemoveListener(reload);
        }
    }
}
