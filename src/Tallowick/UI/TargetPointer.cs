/*
 * Runs after each frame: it settles the origin, checks that both ends are live, then shows the
 * graphics and turns the object. The target arrives separately, through ContextChanged, called
 * either directly or by the event of the context subscribed to in OnCreate. OnCreate must run
 * first, since it records the starting rotation and gathers the graphics that SetVisible switches.
 */
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Context;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Turns about its depth axis to point from <see cref="origin"/> toward <see cref="target"/> (on top of the
/// rotation it started with), and hides its graphics while either is missing. A context change aims it
/// at the selection.
/// </summary>
public sealed class TargetPointer : Component, IAfterFrameUpdate, IContextListener
{
    public bool usePlayerAsOrigin;

    public Transform? origin;

    public Transform? target;

    /// <summary>The context whose selection is the target, if any.</summary>
    public IContextManager? context;

    private readonly List<Component> graphics = [];
    /// <summary>
    /// The manager actually listened to, kept apart from the public context field so that OnDestroy
    /// detaches from the right one even if that field was reassigned.
    /// </summary>
    private IContextManager? subscribed;
    private Action? followContext;
    private float startRotation;
    private bool visible = true;

    public bool Visible => visible;

    public void ContextChanged(object? selection) => target = ContextTargets.TransformOf(selection);

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (usePlayerAsOrigin)
        {
            origin = ContextTargets.Player(World, origin);
        }

        if (!ContextTargets.IsLive(origin) || !ContextTargets.IsLive(target))
        {
            SetVisible(false);
            return;
        }

        SetVisible(true);
        var offset = target!.Position - origin!.Position;
        // With both ends at the same point there is no direction, so the last rotation stays.
        if (offset.X != 0 || offset.Y != 0)
        {
            // Atan2 gives radians, turned into degrees here: an offset of (0, 2) gives 90, and a
            // starting rotation of -90 makes that 0.
            Transform.LocalRotation = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI) + startRotation;
        }
    }

    protected override void OnCreate()
    {
        startRotation = Transform.LocalRotation;
        graphics.Clear();
        var found = new List<Renderer>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        graphics.AddRange(found);
        var interfaceGraphics = new List<UiGraphic>();
        SceneObject.GetComponentsInChildren(interfaceGraphics, includeInactive: true);
        graphics.AddRange(interfaceGraphics);
        visible = true;
        subscribed = null;
        followContext = FollowContext;
        Subscribe(context);
    }

    protected override void OnDestroy() => Subscribe(null);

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

    /// <summary>
    /// Writes to the graphics only when the state flips; those destroyed since OnCreate are
    /// skipped.
    /// </summary>
    private void SetVisible(bool show)
    {
        if (visible == show)
        {
            return;
        }

        visible = show;
        for (var i = 0; i < graphics.Count; i++)
        {
            if (!graphics[i].IsDestroyed)
            {
                graphics[i].Enabled = show;
            }
        }
    }
}
