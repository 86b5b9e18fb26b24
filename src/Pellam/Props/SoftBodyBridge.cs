using Engine.Logging;
using Engine.Scenes;

/// <summary>Hangs a grid soft body from one of its rows: on its first frame every point of that row is held in place.</summary>
public sealed class SoftBodyBridge : Component, IFrameUpdate
{
    /// <summary>Which row holds, as a share of the rows (0 the top row).</summary>
    public float fixedRowFraction = 0.5f;

    public bool isFirstUpdate = true;

    public void OnFrame()
    {
        if (!isFirstUpdate)
        {
            return;
        }

        isFirstUpdate = false;
        if (GetComponent<SoftBody>() is not { style: SoftBodyStyle.Grid } body)
        {
            Log.Warning(Name + ": a bridge needs a grid-style soft body");
            return;
        }

        var row = (int)(fixedRowFraction * body.rows);
        var points = body.ReferencePoints;
        for (var column = 0; column < body.columns; column++)
        {
            var index = column + row * body.columns;
            if (index < points.Length)
            {
                points[index].IsKinematic = true;
            }
        }
    }
}
