namespace Tallowick.Serialization;

/// <summary>An animation curve's keys, in key order, and its wrap modes after and before them.</summary>
public sealed class AnimationCurveSerializable
{
    public KeyframeSerializable[] frames = [];
    public int postWrapMode;
    public int preWrapMode;
}
