using System.Numerics;

namespace Engine.Rendering;

/// <summary>A polyline with a width and a colour gradient along its length; optionally dashed (the aim preview).</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector2> Points { get; } = [];

    /// <summary>Points are in world space rather than the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Gradient Gradient { get; set; } = new(Color.White, Color.White);

    /// <summary>Length of each dash in world units; 0 draws a solid line.</summary>
    public float DashLength { get; set; }

    public float GapLength { get; set; }

    /// <summary>Draws round dots of the line's width at each point instead of segments.</summary>
    public bool DotsOnly { get; set; }
}
