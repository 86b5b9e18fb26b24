using Engine.Core;
using Engine.Scenes;

namespace Tallowick;

/// <summary>
/// The base of a game's level flow controller: a data asset that scene callback lists and template
/// objects call into. It knows the running controller and finds and caches the player (the scene object
/// tagged "Player") and its component.
/// </summary>
/// <typeparam name="T">The concrete controller type.</typeparam>
public abstract class GameController<T> : DataAsset where T : GameController<T>
{
    /// <summary>The tag of the player's scene object.</summary>
    public const string PLAYER_TAG = "Player";

    /// <summary>The player's component found by <see cref="GetPlayer{TPlayer}"/>.</summary>
    protected Component? player;

    /// <summary>The scene object tagged "Player".</summary>
    protected SceneObject? playerObject;

    static GameController()
    {
        SingletonStates.Register(static () => Current = null);
    }

    /// <summary>The controller of the running game; null before a game started.</summary>
    public static T? Current { get; set; }

    /// <summary>The player's scene object: the cached one while it lives, else the object tagged "Player" (cached).</summary>
    public SceneObject? Player
    {
        get
        {
            if (playerObject is null || playerObject.IsDestroyed)
            {
                playerObject = FindPlayerObject();
            }

            return playerObject;
        }
        set
        {
            playerObject = value;
            player = null;
        }
    }

    public virtual void OpenGame()
    {
    }

    public virtual void StartGame()
    {
    }

    public virtual void EndGame()
    {
    }

    public virtual void ExitGame()
    {
    }

    public virtual void ResetGame()
    {
    }

    /// <summary>
    /// The player's component of exactly type <typeparamref name="TPlayer"/>: the cached one when it still
    /// lives and has that type, otherwise looked up afresh on the object tagged "Player" (null without one).
    /// </summary>
    public TPlayer? GetPlayer<TPlayer>() where TPlayer : Component
    {
        if (player is { IsDestroyed: false } cached && cached.GetType() == typeof(TPlayer))
        {
            return (TPlayer)cached;
        }

        playerObject = FindPlayerObject();
        var found = playerObject?.GetComponent<TPlayer>();
        player = found;
        return found;
    }

    /// <summary>Sends the named message to every component of the player object, if there is one.</summary>
    public void SendMessageToPlayer(string message)
    {
        Player?.SendMessage(message);
    }

    private static SceneObject? FindPlayerObject() => GameWorld.Current?.FindWithTag(PLAYER_TAG);
}
