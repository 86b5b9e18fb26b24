using System.Numerics;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// Shows the distance between <see cref="origin"/> (the "Player"-tagged object when
/// <see cref="usePlayerAsOrigin"/>) and <see cref="target"/> every frame, formatting only when it changed.
/// A context change aims it at the selection and shows it only while there is one.
/// </summary>
public sealed class DistanceDisplay : UIDisplay, IFrameUpdate
{
    public bool usePlayerAsOrigin;

    public Transform? origin;

    public Transform? target;

    private float lastDistance = float.NaN;

    /// <summary>The distance last shown, in metres.</summary>
    public float Distance => lastDistance;

    /// <summary>Aims at the transform of <paramref name="selection"/> and shows the display exactly when there is one.</summary>
    public void ContextChanged(object? selection)
    {
        target = ContextTargets.TransformOf(selection);
        SceneObject.SetActive(target is not null);
    }

    void IFrameUpdate.OnFrame()
    {
        if (usePlayerAsOrigin)
        {
            origin = ContextTargets.Player(World, origin);
        }

        if (!ContextTargets.IsLive(origin) || !ContextTargets.IsLive(target))
        {
            return;
        }

        var distance = Vector2.Distance(origin!.Position, target!.Position);
        if (distance != lastDistance)
        {
            lastDistance = distance;
            SetDisplayText(distance);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        lastDistance = float.NaN;
    }
}
