using Engine.Scenes;
using Engine.UI.Events;

namespace Tallowick.Monetization;

/// <summary>Turns a click on a widget that shows a native advertisement's asset into a click on the ad.</summary>
public sealed class NativeAdClickTarget : Component, IPointerClickHandler
{
    public NativeAd? nativeAd;

    public void OnPointerClick(PointerEventData eventData) => nativeAd?.PerformClick();
}
