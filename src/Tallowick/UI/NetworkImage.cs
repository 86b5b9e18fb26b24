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
        if (image is { } target)
        {
            StartRoutine(PictureDownload.Load(url, SceneObject.Name, texture => target.Sprite = texture is null ? defaultImage : new Sprite(texture)));
        }
    }
}
