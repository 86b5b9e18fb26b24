using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Entities;

namespace Tallowick.Context;

/// <summary>
/// A carousel of nodes in the world: while nobody holds the pointer the selector glides to the node its
/// trigger last met, and once it has rested there a moment puts that node's entity into the display
/// context; <see cref="SelectCurrent"/> makes it the selection.
/// </summary>
public sealed class NodeSelector : Component, IFrameUpdate, ITriggerHandler2D
{
    public const string DEFAULT_NODE_TAG = "Node";

    /// <summary>The context to set current car into.</summary>
    public ContextManager? displayContext;

    /// <summary>The selection context to set.</summary>
    public ContextManager? selectionContext;

    /// <summary>The speed to snap back to nodes.</summary>
    public float snapSpeed = 5f;

    /// <summary>Delay before setting context, in seconds.</summary>
    public float contextDelay = 1f;

    /// <summary>Node tag to check.</summary>
    public string nodeTag = DEFAULT_NODE_TAG;

    public float timer;
    public Identification? targetingNode;

    /// <summary>The node whose entity is in the display context.</summary>
    public Identification? CurrentNode { get; private set; }

    public void OnFrame()
    {
        var input = World.Input;
        if (input.GetMouseButton(Engine.Input.MouseButton.Left) || input.TouchCount > 0)
        {
            timer = 0f;
            return;
        }

        if (targetingNode is null || targetingNode.IsDestroyed)
        {
            return;
        }

        var delta = World.Time.DeltaTime;
        Transform.Position = Vector2.Lerp(Transform.Position, targetingNode.Transform.Position, Math.Clamp(delta * snapSpeed, 0f, 1f));
        if (ReferenceEquals(targetingNode, CurrentNode))
        {
            return;
        }

        timer += delta;
        if (timer > contextDelay)
        {
            CurrentNode = targetingNode;
            displayContext?.Set(targetingNode.entity);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.CompareTag(nodeTag) && other.SceneObject.GetComponentInParent<Identification>() is { } node)
        {
            targetingNode = node;
            timer = 0f;
        }
    }

    public void SelectCurrent() => selectionContext?.Set(displayContext?.Context);
}
