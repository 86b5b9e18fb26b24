using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// Snow under the whole view, behind the map's parts: it keeps to the ground line and slides sideways with
/// the camera, so a wide (landscape) view never shows sky below the ground beside the current part.
/// </summary>
public sealed class SnowField : Component, IAfterFrameUpdate
{
    public const float Width = 80f;
    public const float Depth = 12f;
    public const int Order = -30;
    public Camera? view;

    public static SnowField Build(Scene scene, Camera camera)
    {
        var field = scene.CreateObject("Snow Field");
        ArtShapes.Add(field, "Snow", Sprite.Square, new Vector2(Width, Depth), Palette.Snow, new Vector2(0f, -Depth * 0.5f), Order);
        var follower = field.AddComponent<SnowField>();
        follower.view = camera;
        return follower;
    }

    public void OnAfterFrame()
    {
        if (view is not null)
        {
            Transform.Position = new Vector2(view.Transform.Position.X, 0f);
        }
    }
}
