using System.Numerics;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>Keeps the listener's object on the player (the object tagged "Player"), else on the main camera or the origin.</summary>
public sealed class AudioListenerFollowPlayer : Component, IAfterFrameUpdate
{
    public const string PlayerTag = "Player";

    /// <summary>If we reset to camera when no player exists.</summary>
    public bool defaultToCamera;

    private SceneObject? player;

    protected override void OnStart() => player = World.FindWithTag(PlayerTag);

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (player is { IsDestroyed: false, DestroyPending: false })
        {
            Transform.Position = player.Transform.Position;
        }
        else if (defaultToCamera && World.Rendering.MainCamera is { } camera)
        {
            Transform.Position = camera.Transform.Position;
        }
        else
        {
            Transform.Position = Vector2.Zero;
        }
    }
}
