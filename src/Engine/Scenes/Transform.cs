/*
 * Keeps a 2D node's local position, rotation and scale and links nodes into a tree through Parent
 * and the private child lists. A changed local value or parent runs MarkDirty, which flags the
 * node and its whole subtree; WorldMatrix rebuilds lazily on the next read, pulling from the
 * parent chain. Rotation and LossyScale are not cached: they walk up the parents on each read.
 * SetParent is where Parent and both child lists change together, after which the scene object
 * updates its scene and active state.
 */
using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation (degrees, counter-clockwise) and scale of a scene object, relative to its parent.
/// World values are derived from the hierarchy and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private float depth;
    private Matrix3x2 worldMatrix = Matrix3x2.Identity;
    /// <summary>
    /// Starts true so that the first read of WorldMatrix computes it from the local values.
    /// </summary>
    private bool worldDirty = true;
    private int version;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>Grows whenever this transform or one above it moves; lets caches notice change cheaply.</summary>
    public int Version => version;

    /// <summary>Z-like value used only to break ties in drawing and picking; not inherited.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (depth != value)
            {
                // Depth is no part of the matrix, so this notifies the renderer and leaves the
                // version and dirty flag alone.
                depth = value;
                Rendering.Renderer.OnDepthChanged(SceneObject);
            }
        }
    }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                MarkDirty();
            }
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation != value)
            {
                localRotation = value;
                MarkDirty();
            }
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The matrix from this object's local space to world space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Vectors multiply from the left, so the order is scale, rotate, translate, then
                // the parent. With a parent at (5, 0), rotated 90 degrees and scaled by 2, a child
                // at (1, 0) goes to (2, 0), (0, 2), then (5, 2).
                var local = Matrix3x2.CreateScale(localScale)
                    * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(localPosition);
                worldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
            }

            return worldMatrix;
        }
    }

    public Vector2 Position
    {
        get => Parent is null ? localPosition : Vector2.Transform(localPosition, Parent.WorldMatrix);
        // Turns the world point into the parent's space; going through LocalPosition means an
        // unchanged result dirties nothing.
        set => LocalPosition = Parent is null ? value : Vector2.Transform(value, Invert(Parent.WorldMatrix));
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        // Angles are summed without wrapping, so 350 under a parent at 20 reads as 370.
        get => Parent is null ? localRotation : localRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, assuming no skew (rotations and scales compose along the hierarchy).</summary>
    public Vector2 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector2 Right
    {
        get
        {
            var radians = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        }
    }

    public Vector2 Up
    {
        get
        {
            var radians = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        }
    }

    public Transform GetChild(int index) => children[index];

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, Invert(WorldMatrix));

    public Vector2 TransformDirection(Vector2 local)
    {
        // Only rotation applies, so the length is kept: at 90 degrees (1, 0) becomes (0, 1).
        var radians = Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
    }

    public Transform? Find(string name)
    {
        // Looks at direct children only and returns the first exact, case-sensitive match.
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == name)
            {
                return children[i];
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reparents this transform; with <paramref name="keepWorld"/> the object stays where it is on screen.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Rejects the transform itself as well as its descendants; a cycle would make the parent
        // walks and MarkDirty endless.
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        }

        // Read before relinking, since these values are computed through the old Parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);

        if (keepWorld)
        {
            // Writes the fields directly so the subtree is marked once, below, even when no local
            // value changed.
            localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
            localRotation = parent is null ? worldRotation : worldRotation - parent.Rotation;
            localPosition = parent is null ? worldPosition : Vector2.Transform(worldPosition, Invert(parent.WorldMatrix));
        }

        MarkDirty();
        // Must follow the relinking, because the scene object reads the new Parent to pick its
        // scene and active state.
        SceneObject.OnParentChanged();
    }

    /// <summary>Moves this transform to a new place among its siblings (drawing and event order).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? SceneObject.Scene?.RootList;
        if (list is null)
        {
            return;
        }

        // The index applies to the list after removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping turns int.MaxValue into an append.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex()
    {
        var list = Parent?.children ?? SceneObject.Scene?.RootList;
        return list?.IndexOf(this) ?? 0;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal List<Transform> ChildList => children;

    private void MarkDirty()
    {
        worldDirty = true;
        version++;
        // Does not stop at children already dirty, since their version must still grow.
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    /// <summary>
    /// An axis with zero parent scale cannot be divided out, so it keeps the world value.
    /// </summary>
    private static Vector2 SafeDivide(Vector2 a, Vector2 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y);

    /// <summary>
    /// A matrix with a zero scale axis has no inverse; identity then leaves the point unconverted.
    /// </summary>
    private static Matrix3x2 Invert(Matrix3x2 matrix) =>
        Matrix3x2.Invert(matrix, out var inverse) ? inverse : Matrix3x2.Identity;
}
