using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Keeps bodies inside the visible screen: its edge collider is a closed outline of the main camera's
/// view, widened or narrowed by the offsets. Bound in the scene to run when the view changes. The object
/// moves to the camera and the outline is kept around it, so a new framing of the same size only moves the
/// collider instead of building its shape again (the object is neither turned nor scaled).
/// </summary>
public sealed class Boundary : Component
{
    private const int OutlinePoints = 5;

    /// <summary>Offsets in world units: x = left, y = top, z = right, w = bottom.</summary>
    public Vector4 screenOffsets;

    private readonly Vector2[] outline = new Vector2[OutlinePoints];

    // The view size the outline was last built for, so a camera that only moves is followed by moving the walls.
    private float framedSize = -1f;
    private int framedWidth;
    private int framedHeight;

    /// <summary>Moves the edge collider to the main camera and outlines its current view.</summary>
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
        edge.Transform.Position = camera.Transform.Position;
        var bottomLeft = camera.ScreenToView(new Vector2(0, height)) + new Vector2(screenOffsets.X, screenOffsets.W);
        var topLeft = camera.ScreenToView(Vector2.Zero) + new Vector2(screenOffsets.X, screenOffsets.Y);
        var topRight = camera.ScreenToView(new Vector2(width, 0)) + new Vector2(screenOffsets.Z, screenOffsets.Y);
        var bottomRight = camera.ScreenToView(new Vector2(width, height)) + new Vector2(screenOffsets.Z, screenOffsets.W);
        outline[0] = bottomLeft - edge.Offset;
        outline[1] = topLeft - edge.Offset;
        outline[2] = topRight - edge.Offset;
        outline[3] = bottomRight - edge.Offset;
        outline[4] = outline[0];
        edge.SetPoints(outline);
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

        Transform.Position = camera.Transform.Position;
    }
}
