using System.Numerics;
using Engine.Scenes;
using Tallowick.Context;

namespace Tallowick.UI;

/// <summary>
/// Shows the distance between <see cref="origin"/> (the "Player"-tagged object when
/// <see cref="usePlayerAsOrigin"/>) and <see cref="target"/> every frame, formatting only when it changed.
/// A context change aims it at the selection and shows it only while there is one.
/// </summary>
public sealed class DistanceDisplay : UIDisplay, IFrameUpdate, IContextListener
{
    public bool usePlayerAsOrigin;

    public Transform? origin;

    public Transform? target;

    /// <summary>The context whose selection is the target, if any.</summary>
    public IContextManager? context;

    private float lastDistance = float.NaN;
    private IContextManager? subscribed;
    private Action? followContext;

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
        subscribed = null;
        followContext = FollowContext;
        Subscribe(context);
    }

    protected override void OnDestroy()
    {
        Subscribe(null);
        base.OnDestroy();
    }

    private void FollowContext() => ContextChanged(subscribed?.Context);

    private void Subscribe(IContextManager? manager)
    {
        if (subscribed is not null && followContext is not null)
        {
            subscribed.onContextChanged -= followContext;
        }

        subscribed = manager;
        if (manager is not null && followContext is not null)
        {
            manager.onContextChanged += followContext;
        }
    }
}
