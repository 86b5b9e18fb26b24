/*
 * Takes objects and components through their lives: copying, creating, enabling, disabling and
 * destroying, and searches the loaded scenes for them. A component goes through Create, then
 * Enable, which queues it in pendingStarts; Tick later calls OnStart and registers its updates.
 * Destroy only queues, and ProcessDestroys does the work at the end of Tick. The flags Created,
 * LiveEnabled, Started, StartQueued and IsDestroyed record how far a component has come, and
 * callbacks can re-enter these methods, so flags are set before a callback and checked again after
 * it.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Core;

public sealed partial class GameWorld
{
    /// <summary>Makes an object in the active scene (or a new empty one), under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        // Scene is null without a parent and also for a parent that is in no scene; both cases
        // fall back to the default scene.
        var scene = parent?.Scene ?? Scenes.DefaultSceneForNewObjects();
        return scene.CreateObject(name, parent);
    }

    /// <summary>
    /// Copies a template (or a live object) with its children and its components' field values, and brings
    /// the copy alive in the parent's scene or the active scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        }

        var copy = ObjectCloner.Clone(template);
        var scene = parent?.Scene ?? Scenes.DefaultSceneForNewObjects();
        scene.Add(copy, parent);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector2 position, float rotation = 0f, SceneObject? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        var scene = parent?.Scene ?? Scenes.DefaultSceneForNewObjects();
        if (parent is null)
        {
            scene.Add(copy);
        }
        else
        {
            // Place in world space under the parent.
            copy.SetSceneRecursive(null);
            scene.Add(copy, parent);
            // World values are set after the Add because only then does the copy have the parent
            // they are measured against.
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }

        return copy;
    }

    /// <summary>Destroys the object (and its children) at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(SceneObject sceneObject, float delay = 0f)
    {
        // A repeated request is dropped here. This also ends a delayed destroy whose object was
        // destroyed earlier by another call.
        if (sceneObject.IsDestroyed || sceneObject.DestroyPending)
        {
            return;
        }

        // A template is marked at once: it is not queued and gets no OnDisable or OnDestroy from
        // here.
        if (sceneObject.IsTemplate)
        {
            sceneObject.IsDestroyed = true;
            return;
        }

        if (delay > 0)
        {
            // Due time is in scaled game time, so it does not come nearer while TimeScale is 0.
            // Asked at 12.0 with a delay of 1.5, the object goes in the first frame whose game
            // time reaches 13.5. DestroyPending stays unset until then, so searches still find the
            // object.
            delayedDestroys.Add(new DelayedDestroy(sceneObject, null, Time.FrameGameTime + delay));
            return;
        }

        // The object lives on until the end of the frame, but name and tag searches pass over it
        // and its children from now on.
        sceneObject.DestroyPending = true;
        destroyQueue.Add(sceneObject);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component component, float delay = 0f)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (delay > 0)
        {
            delayedDestroys.Add(new DelayedDestroy(null, component, Time.FrameGameTime + delay));
            return;
        }

        // Components have no pending flag, so one may be queued twice; DestroyComponentNow skips
        // the second entry.
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once; for unloading and tests. Prefer <see cref="Destroy(SceneObject, float)"/>.</summary>
    public void DestroyImmediate(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        // Callbacks run while the object is still linked to its parent and scene, so they can
        // reach both. Afterwards just the top object is unlinked; its children stay attached to
        // it.
        TearDown(sceneObject);
        var transform = sceneObject.Transform;
        if (transform.Parent is not null)
        {
            transform.Parent.ChildList.Remove(transform);
        }
        else
        {
            sceneObject.Scene?.RemoveRoot(transform);
        }
    }

    public void KeepAcrossLoads(SceneObject sceneObject) => Scenes.KeepAcrossLoads(sceneObject);

    /// <summary>The first component of type T on an active object of a loaded scene (or any object when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Scenes are searched in loaded order and roots in root order, and the first hit ends the
        // search.
        var scenes = Scenes.LoadedList;
        for (var s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            for (var r = 0; r < scene.RootCount; r++)
            {
                var found = FindIn<T>(scene.GetRoot(r), includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var scenes = Scenes.LoadedList;
        for (var s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            for (var r = 0; r < scene.RootCount; r++)
            {
                var root = scene.GetRoot(r);
                if (!root.IsDestroyed && !root.DestroyPending)
                {
                    root.GetComponentsInChildren(results, includeInactive);
                }
            }
        }
    }

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public SceneObject? FindByName(string name) => FindObject(static (o, n) => o.Name == n, name);

    /// <summary>The first active object with this tag in any loaded scene.</summary>
    public SceneObject? FindWithTag(string tag) => FindObject(static (o, t) => o.Tag == t, tag);

    /// <summary>
    /// Matches are appended; results is not cleared first.
    /// </summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        var scenes = Scenes.LoadedList;
        for (var s = 0; s < scenes.Count; s++)
        {
            for (var r = 0; r < scenes[s].RootCount; r++)
            {
                CollectTagged(scenes[s].GetRoot(r), tag, results);
            }
        }
    }

    internal void BringAlive(SceneObject root)
    {
        // The whole tree is created before any of it is enabled, so OnEnable can rely on OnCreate
        // having run across the active tree. For a parent P with a child C the order is P create,
        // C create, P enable, C enable.
        CreateTree(root);
        EnableTree(root);
    }

    internal void OnComponentAdded(Component component)
    {
        var owner = component.SceneObject;
        // Nothing is lost by returning here: the component stays uncreated, and CreateTree or
        // OnObjectActiveChanged picks it up later.
        if (owner.Scene is null || owner.Scene.IsBuilding || !owner.ActiveInHierarchy)
        {
            return;
        }

        Create(component);
        // OnCreate may have disabled or destroyed the component or switched its object off, so the
        // state is read again.
        if (component.Enabled && owner.ActiveInHierarchy && !component.IsDestroyed)
        {
            Enable(component);
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // Before creation a change of Enabled needs no action, as the value is read when the
        // component's turn to be enabled comes.
        if (!component.Created || component.IsDestroyed)
        {
            return;
        }

        // Enabled is what was asked for; LiveEnabled is what is in force, which also needs an
        // active object. Comparing the two keeps a repeated notice from calling OnEnable or
        // OnDisable twice.
        if (component.Enabled && component.SceneObject.ActiveInHierarchy && !component.LiveEnabled)
        {
            Enable(component);
        }
        else if (!component.Enabled && component.LiveEnabled)
        {
            Disable(component);
        }
    }

    /// <summary>
    /// Handles the object's own components and does not walk its children, so each child whose
    /// state changes needs its own call.
    /// </summary>
    internal void OnObjectActiveChanged(SceneObject sceneObject)
    {
        if (sceneObject.Scene is null || sceneObject.Scene.IsBuilding || sceneObject.IsDestroyed)
        {
            return;
        }

        var components = sceneObject.ComponentList;
        if (sceneObject.ActiveInHierarchy)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (!components[i].Created)
                {
                    Create(components[i]);
                }
            }

            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                // The object is checked at each turn because an earlier component's OnEnable may
                // have switched it off again.
                if (component.Created && component.Enabled && !component.LiveEnabled && !component.IsDestroyed && sceneObject.ActiveInHierarchy)
                {
                    Enable(component);
                }
            }
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].LiveEnabled)
                {
                    Disable(components[i]);
                }
            }

            // Routines end with the object's activity; Disable itself stops none, so switching off
            // a single component does not reach this call.
            Routines.StopAllOwnedBy(sceneObject);
        }
    }

    internal void CreateTree(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return;
        }

        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // Skipping created components lets this run over a tree that is partly alive. Count is
            // read each turn, so components added by an OnCreate are met too.
            if (!components[i].Created && !components[i].IsDestroyed)
            {
                Create(components[i]);
            }
        }

        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CreateTree(children[i].SceneObject);
        }
    }

    internal void EnableTree(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return;
        }

        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Created && component.Enabled && !component.LiveEnabled && !component.IsDestroyed && sceneObject.ActiveInHierarchy)
            {
                Enable(component);
            }
        }

        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            EnableTree(children[i].SceneObject);
        }
    }

    private void Create(Component component)
    {
        // Set before the call, so a re-entrant request cannot create the component twice. If
        // OnCreate throws, the component still counts as created and can be enabled and later get
        // OnDestroy.
        component.Created = true;

        // Called directly, not through Guard: a delegate per call would allocate each time a pooled copy's
        // object first comes alive.
        try
        {
            component.OnCreate();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{component} failed");
        }
    }

    private static void CallDestroy(Component component)
    {
        // A failure is logged and swallowed so that the rest of the teardown still runs.
        try
        {
            component.OnDestroy();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{component} failed");
        }
    }

    private void Enable(Component component)
    {
        // Set before OnEnable so that a component switching itself off in there is seen as live
        // and goes through Disable.
        component.LiveEnabled = true;
        if (component is IApplicationEvents receiver)
        {
            applicationReceivers.Add(receiver);
        }

        // Called directly, not through Guard: a delegate per call would allocate on every activation.
        try
        {
            component.OnEnable();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{component} failed");
        }

        // OnEnable may have ended in a Disable or a destroy; registering now would leave a dead
        // component receiving updates.
        if (!component.LiveEnabled || component.IsDestroyed)
        {
            return;
        }

        // A component that has started gets its updates back at once. A new one waits for
        // RunPendingStarts, which registers it after OnStart, so no update comes before the start.
        if (component.Started)
        {
            RegisterUpdates(component);
        }
        else if (!component.StartQueued)
        {
            // Disabling does not take a component out of pendingStarts, so this flag stops a quick
            // off and on from queueing it twice. RunPendingStarts clears the flag even when it
            // skips the component, so a later Enable can queue it again.
            component.StartQueued = true;
            pendingStarts.Add(component);
        }
    }

    private void Disable(Component component)
    {
        component.LiveEnabled = false;
        if (component is IApplicationEvents receiver)
        {
            applicationReceivers.Remove(receiver);
        }

        // Updates are registered only once Started is set, so a component still waiting for its
        // start has none to remove.
        if (component.Started)
        {
            UnregisterUpdates(component);
        }

        try
        {
            component.OnDisable();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{component} failed");
        }
    }

    /// <summary>
    /// A component may have several of these interfaces and then joins several lists.
    /// UnregisterUpdates must mirror each case, or a disabled component would go on being called.
    /// </summary>
    private void RegisterUpdates(Component component)
    {
        if (component is IFrameUpdate frame)
        {
            frameUpdates.Add(frame);
        }

        if (component is IAfterFrameUpdate after)
        {
            afterFrameUpdates.Add(after);
        }

        if (component is IPhysicsStepUpdate physics)
        {
            physicsUpdates.Add(physics);
        }
    }

    private void UnregisterUpdates(Component component)
    {
        if (component is IFrameUpdate frame)
        {
            frameUpdates.Remove(frame);
        }

        if (component is IAfterFrameUpdate after)
        {
            afterFrameUpdates.Remove(after);
        }

        if (component is IPhysicsStepUpdate physics)
        {
            physicsUpdates.Remove(physics);
        }
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Walks backwards because RemoveAt shifts only entries already visited. Those due are
            // passed to Destroy without a delay, which queues them for the loops below in this
            // same call.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var delayed = delayedDestroys[i];
                if (delayed.At > Time.FrameGameTime)
                {
                    continue;
                }

                delayedDestroys.RemoveAt(i);
                if (delayed.Object is not null)
                {
                    Destroy(delayed.Object);
                }
                else if (delayed.Component is not null)
                {
                    Destroy(delayed.Component);
                }
            }
        }

        // Destroy callbacks may ask for more destroys; they are handled in the same pass.
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(componentDestroyQueue[i]);
        }

        // Cleared before the objects are handled, so a component destroy asked for during the
        // object loop stays queued for the next frame.
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyImmediate(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.LiveEnabled)
        {
            Disable(component);
        }

        Routines.StopAllOwnedBy(component);
        // Marked before OnDestroy so that another request from inside the callback returns early.
        // A component that was never created gets no OnDestroy.
        component.IsDestroyed = true;
        if (component.Created)
        {
            CallDestroy(component);
        }

        // The entry goes last, so the owner still lists the component during its callbacks.
        component.SceneObject.RemoveComponentEntry(component);
    }

    /// <summary>
    /// Disables the object's own components, tears down the children, then destroys its own
    /// components. For a parent P with a child C the order is P OnDisable, C OnDisable, C
    /// OnDestroy, P OnDestroy, so a parent's OnDestroy runs after its children are gone.
    /// </summary>
    private void TearDown(SceneObject sceneObject)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].LiveEnabled)
            {
                Disable(components[i]);
            }
        }

        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            TearDown(children[i].SceneObject);
        }

        Routines.StopAllOwnedBy(sceneObject);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            component.IsDestroyed = true;
            if (component.Created)
            {
                CallDestroy(component);
            }
        }

        sceneObject.IsDestroyed = true;
        sceneObject.DestroyPending = false;
    }

    private static T? FindIn<T>(SceneObject sceneObject, bool includeInactive) where T : class
    {
        // Only the root's state is checked here; the choice among its descendants is left to
        // GetComponentInChildren.
        if (sceneObject.IsDestroyed || sceneObject.DestroyPending)
        {
            return null;
        }

        return sceneObject.GetComponentInChildren<T>(includeInactive);
    }

    /// <summary>
    /// The value is passed beside the match function so that callers can use static lambdas, which
    /// capture nothing and need no new delegate per search.
    /// </summary>
    private SceneObject? FindObject(Func<SceneObject, string, bool> match, string value)
    {
        var scenes = Scenes.LoadedList;
        for (var s = 0; s < scenes.Count; s++)
        {
            for (var r = 0; r < scenes[s].RootCount; r++)
            {
                var found = FindObjectIn(scenes[s].GetRoot(r), match, value);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindObjectIn(SceneObject sceneObject, Func<SceneObject, string, bool> match, string value)
    {
        // An inactive or dying object hides its whole branch, as the walk returns before reaching
        // the children.
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || sceneObject.DestroyPending)
        {
            return null;
        }

        // A parent is tested before its children, and each child's branch is finished before the
        // next sibling, so the first match in that order wins.
        if (match(sceneObject, value))
        {
            return sceneObject;
        }

        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindObjectIn(children[i].SceneObject, match, value);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject sceneObject, string tag, List<SceneObject> results)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || sceneObject.DestroyPending)
        {
            return;
        }

        if (sceneObject.Tag == tag)
        {
            results.Add(sceneObject);
        }

        // The walk goes on below a match, so tagged objects nested in one another are all listed,
        // parent first.
        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTagged(children[i].SceneObject, tag, results);
        }
    }

}
