using System.Collections;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Assets.Downloads;

namespace Tallowick.UI;

/// <summary>Shows the picture at <see cref="url"/> on the image on the same object, or <see cref="defaultImage"/> when it cannot be had.</summary>
public sealed class NetworkImage : Component
{
    /// <summary>The url for the given image.</summary>
    public string url = string.Empty;

    /// <summary>The default image to use if we couldn't load one.</summary>
    public Sprite? defaultImage;

    public UiImage? image;

    protected override void OnStart()
    {
        image ??= SceneObject.GetComponent<UiImage>();
        if (image is not null)
        {
            StartRoutine(Load(image));
        }
    }

    private IEnumerator Load(UiImage target)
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

        target.Sprite = defaultImage;
        Engine.Logging.Log.Error("Image for " + SceneObject.Name + " could not be downloaded. " + error);
    }
}
