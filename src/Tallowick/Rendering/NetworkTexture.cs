using System.Collections;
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
        if (material is not null)
        {
            StartRoutine(Load(material));
        }
    }

    private IEnumerator Load(SpriteRenderer target)
    {
        var loading = ImageCache.LoadAsync(url);
        while (!loading.IsCompleted)
        {
            yield return null;
        }

        var (texture, error) = loading.IsCompletedSuccessfully ? loading.Result : (null, loading.Exception?.GetBaseException().Message);
        if (texture is not null)
        {
            target.Sprite = new Sprite(texture);
            yield break;
        }

        if (defaultImage is not null)
        {
            target.Sprite = new Sprite(defaultImage);
        }

        Engine.Logging.Log.Error("Image for " + SceneObject.Name + " could not be downloaded. " + error);
    }
}
