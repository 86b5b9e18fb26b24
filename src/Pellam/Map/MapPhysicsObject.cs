using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// A group of physics props of a map part. While the part is not played its props are held still
/// (kinematic) and without collisions; when it is played they get their authored settings back.
/// </summary>
public sealed class MapPhysicsObject : Component
{
    public bool controlPhysics = true;

    public Rigidbody2D[] rigidbodies = [];

    /// <summary>Each body's kinematic setting as authored.</summary>
    public bool[] kinematicDefaults = [];

    public Collider2D[] colliders = [];

    public Joint2D[] joints = [];

    // Each body's pose as authored, in its parent's space, for a part that is played again.
    private System.Numerics.Vector2[] authoredPositions = [];
    private float[] authoredRotations = [];

    protected override void OnCreate()
    {
        var bodies = new List<Rigidbody2D>();
        var shapes = new List<Collider2D>();
        var links = new List<Joint2D>();
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            Collect(children.GetChild(i).SceneObject, bodies, shapes, links);
        }

        rigidbodies = [.. bodies];
        colliders = [.. shapes];
        joints = [.. links];
        kinematicDefaults = new bool[rigidbodies.Length];
        authoredPositions = new System.Numerics.Vector2[rigidbodies.Length];
        authoredRotations = new float[rigidbodies.Length];
        for (var i = 0; i < rigidbodies.Length; i++)
        {
            kinematicDefaults[i] = rigidbodies[i].IsKinematic;
            authoredPositions[i] = rigidbodies[i].Transform.LocalPosition;
            authoredRotations[i] = rigidbodies[i].Transform.LocalRotation;
        }
    }

    /// <summary>Puts every body back where it was authored, at rest (a part laid again starts as new).</summary>
    public void ResetToAuthored()
    {
        for (var i = 0; i < rigidbodies.Length; i++)
        {
            if (rigidbodies[i] is { IsDestroyed: false } body)
            {
                body.Transform.LocalPosition = authoredPositions[i];
                body.Transform.LocalRotation = authoredRotations[i];
                body.Velocity = System.Numerics.Vector2.Zero;
                body.AngularVelocity = 0f;
            }
        }
    }

    public void SetActive(bool active)
    {
        if (!controlPhysics)
        {
            return;
        }

        for (var i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] is { IsDestroyed: false } collider)
            {
                collider.Enabled = active;
            }
        }

        for (var i = 0; i < joints.Length; i++)
        {
            if (joints[i] is { IsDestroyed: false } joint)
            {
                joint.Enabled = active;
            }
        }

        for (var i = 0; i < rigidbodies.Length; i++)
        {
            if (rigidbodies[i] is { IsDestroyed: false } body)
            {
                body.IsKinematic = active ? kinematicDefaults[i] : true;
                if (!active)
                {
                    // A kinematic body keeps its velocity; frozen means still, and asleep costs the step nothing.
                    body.Velocity = System.Numerics.Vector2.Zero;
                    body.AngularVelocity = 0f;
                    body.Sleep();
                }
                else
                {
                    body.WakeUp();
                }
            }
        }
    }

    /// <summary>Depth first; a child with its own group is that group's business, with all below it.</summary>
    private static void Collect(SceneObject sceneObject, List<Rigidbody2D> bodies, List<Collider2D> shapes, List<Joint2D> links)
    {
        if (sceneObject.GetComponent<MapPhysicsObject>() is not null)
        {
            return;
        }

        sceneObject.GetComponents(shapes);
        sceneObject.GetComponents(bodies);
        sceneObject.GetComponents(links);
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject, bodies, shapes, links);
        }
    }
}
