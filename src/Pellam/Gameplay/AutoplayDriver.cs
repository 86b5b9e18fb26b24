using Engine.Scenes;

/// <summary>
/// Keeps the built-in player at the controls across scene changes: it presses "Play" in the menu and sits
/// an <see cref="AutoPlayer"/> in front of each game scene's director.
/// </summary>
public sealed class AutoplayDriver : Component, IFrameUpdate
{
    public float menuSeconds = AutoPlayer.MenuSeconds;
    private float waited;

    /// <summary>The player at the current game scene's controls, if one is open.</summary>
    public AutoPlayer? Player { get; private set; }

    public void OnFrame()
    {
        CloseAds();
        if (Player is { IsDestroyed: false })
        {
            return;
        }

        Player = null;
        if (World.FindObjectOfType<GameDirector>() is { } director)
        {
            Player = director.SceneObject.AddComponent<AutoPlayer>();
            Player.director = director;
            return;
        }

        if (World.FindObjectOfType<MenuDirector>() is { Leaving: false } menu)
        {
            waited += World.Time.UnscaledDeltaTime;
            if (waited >= menuSeconds)
            {
                waited = 0;
                menu.Play();
            }
        }
    }

    /// <summary>Like a player, answers the consent notice and closes an advertisement as soon as it may be closed.</summary>
    private static void CloseAds()
    {
        if (AdSurface.Current is not { } surface)
        {
            return;
        }

        // The built-in player never agrees on the player's behalf: it declines, which keeps the ad network off.
        if (surface.consent is { notice.ActiveSelf: true } consent)
        {
            consent.OnDeclineTerms();
        }

        if (surface.fullScreen is { Showing: true, CanClose: true } view)
        {
            view.Close();
        }

        if (surface.houseVideo is { Showing: true, isSkippable: true } video)
        {
            video.Close();
        }
    }
}
