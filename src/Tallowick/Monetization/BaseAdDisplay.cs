using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>A place that shows an advertisement when it has one; the display selector picks among several.</summary>
public abstract class BaseAdDisplay : Component
{
    public bool initialized;

    public abstract bool IsAdAvailable();

    public virtual void Initialize()
    {
    }

    public virtual void ShowAds() => SceneObject.SetActive(true);

    public virtual void HideAds() => SceneObject.SetActive(false);
}
