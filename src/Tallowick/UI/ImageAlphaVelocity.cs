using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Sets an image's alpha from how fast a body moves, every frame: <see cref="minAlpha"/> at
/// <see cref="minSpeed"/> to <see cref="maxAlpha"/> at <see cref="maxSpeed"/>, on a straight line that
/// carries on past both ends.
/// </summary>
public sealed class ImageAlphaVelocity : Component, IFrameUpdate
{
    public const float DefaultMaxSpeed = 10f;

    /// <summary>The monitored body (an object with a physics body, or any moving object).</summary>
    public SceneObject? target;

    /// <summary>The image faded; the one on this object when not set.</summary>
    public UiImage? image;

    public float minSpeed;

    public float maxSpeed = DefaultMaxSpeed;

    public float minAlpha;

    public float maxAlpha = 1f;

    private SpeedProbe probe;

    /// <summary>The alpha for <paramref name="speed"/>; an empty speed range switches between the two alphas.</summary>
    public float AlphaFor(float speed)
    {
        var span = maxSpeed - minSpeed;
        if (span == 0)
        {
            return speed >= maxSpeed ? maxAlpha : minAlpha;
        }

        return minAlpha + (speed - minSpeed) / span * (maxAlpha - minAlpha);
    }

    void IFrameUpdate.OnFrame()
    {
        if (image is null)
        {
            return;
        }

        var speed = probe.Measure(target, World.Time.DeltaTime);
        image.Color = image.Color with { A = AlphaFor(speed) };
    }

    protected override void OnCreate()
    {
        image ??= GetComponent<UiImage>();
        probe = default;
    }
}
