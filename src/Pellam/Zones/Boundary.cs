using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Keeps bodies inside the visible screen: its edge collider is rebuilt as a closed outline of the main
/// camera's view, widened or narrowed by the offsets. Bound in the scene to run when the view changes.
/// </summary>
public sealed class Boundary : Component
{
    private const int OutlinePoints = 5;

    /// <summary>Offsets in world units: x = left, y = top, z = right, w = bottom.</summary>
    public Vector4 screenOffsets;

    private readonly Vector2[] outline = new Vector2[OutlinePoints];

    // The view the outline was last built for, so a camera that only moves is followed by moving the walls.
    private Vector2 framedCamera;
    private Vector2 framedPosition;
    private float framedSize = -1f;
    private int framedWidth;
    private int framedHeight;

    /// <summary>Rebuilds the edge collider from the current view of the main camera.</summary>
    public void UpdatePoints()
    {
        var edge = GetComponent<EdgeCollider2D>();
        var camera = World.Rendering.MainCamera;
        if (edge is null || camera is null)
        {
            Log.Warning(Name + " needs an edge collider and a main camera to follow the screen");
            return;
        }

        var width = World.Rendering.ScreenWidth;
        var height = World.Rendering.ScreenHeight;
        var bottomLeft = camera.ScreenToWorld(new Vector2(0, height)) + new Vector2(screenOffsets.X, screenOffsets.W);
        var topLeft = camera.ScreenToWorld(Vector2.Zero) + new Vector2(screenOffsets.X, screenOffsets.Y);
        var topRight = camera.ScreenToWorld(new Vector2(width, 0)) + new Vector2(screenOffsets.Z, screenOffsets.Y);
        var bottomRight = camera.ScreenToWorld(new Vector2(width, height)) + new Vector2(screenOffsets.Z, screenOffsets.W);
        outline[0] = ToEdgeSpace(edge, bottomLeft);
        outline[1] = ToEdgeSpace(edge, topLeft);
        outline[2] = ToEdgeSpace(edge, topRight);
        outline[3] = ToEdgeSpace(edge, bottomRight);
        outline[4] = outline[0];
        edge.SetPoints(outline);
        framedCamera = camera.Transform.Position;
        framedPosition = Transform.Position;
        framedSize = camera.OrthographicSize;
        framedWidth = width;
        framedHeight = height;
    }

    /// <summary>
    /// Keeps the outline on the view while the camera glides: a view of the same size is followed by moving
    /// the walls with the camera; a view that changed size is outlined again.
    /// </summary>
    public void Follow()
    {
        var camera = World.Rendering.MainCamera;
        if (camera is null || camera.OrthographicSize != framedSize || World.Rendering.ScreenWidth != framedWidth || World.Rendering.ScreenHeight != framedHeight)
        {
            UpdatePoints();
            return;
        }

        Transform.Position = framedPosition + (camera.Transform.Position - framedCamera);
    }

    /// <summary>The edge's points live in its object's space, after its offset.</summary>
    private static Vector2 ToEdgeSpace(EdgeCollider2D edge, Vector2 world) => edge.Transform.InverseTransformPoint(world) - edge.Offset;
}
