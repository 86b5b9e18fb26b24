using System.Collections;
using Engine.Logging;
using Engine.Rendering;

namespace Tallowick.Assets.Downloads;

/// <summary>The routine the network pictures share: fetch through the cache, then hand over the picture or report why not.</summary>
public static class PictureDownload
{
    /// <summary>Waits for the picture at <paramref name="url"/>; <paramref name="shown"/> gets it, or null after the error is logged.</summary>
    public static IEnumerator Load(string url, string objectName, Action<Texture?> shown)
    {
        var loading = ImageCache.LoadAsync(url);
        while (!loading.IsCompleted)
        {
            yield return null;
        }

        var (texture, error) = loading.IsCompletedSuccessfully ? loading.Result : (null, loading.Exception?.GetBaseException().Message);
        shown(texture);
        if (texture is null)
        {
            Log.Error("Image for " + objectName + " could not be downloaded. " + error);
        }
    }
}
