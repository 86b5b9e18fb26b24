using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Assets.Downloads;

namespace Tallowick.Rendering;

/// <summary>
/// Draws the picture at <see cref="url"/> with the sprite renderer on the same object (our renderers have a
/// picture where others have a material's main texture), or <see cref="defaultImage"/> when it cannot be had.
/// </summary>
public sealed class NetworkTexture : Component
{
    /// <summary>The url for the given image.</summary>
    public string url = string.Empty;

    /// <summary>The picture to use if we couldn't load one.</summary>
    public Texture? defaultImage;

    public SpriteRenderer? material;

    protected override void OnStart()
    {
        material ??= SceneObject.GetComponent<SpriteRenderer>();
        if (material is { } target)
        {
            StartRoutine(PictureDownload.Load(url, SceneObject.Name, texture =>
            {
                if ((texture ?? defaultImage) is { } picture)
                {
                    target.Sprite = new Sprite(picture);
                }
            }));
        }
    }
}
