using System.Numerics;

/// <summary>
/// The predicted flight of a thrown body under gravity and linear drag, stepped the way the physics steps
/// it (velocity first, then position). Pure and allocation-free, so the aim display can draw it every
/// frame and an automatic player can search throws with it.
/// </summary>
public static class FlightPrediction
{
    /// <summary>
    /// Fills <paramref name="points"/> with the positions after each of <c>points.Length</c> steps of
    /// <paramref name="step"/> seconds, starting one step away from <paramref name="start"/>, and returns the
    /// length of the path. <paramref name="gravity"/> is the acceleration acting on the body (the world's
    /// gravity times the body's gravity scale), <paramref name="drag"/> its linear drag per second.
    /// </summary>
    public static float Predict(Vector2 start, Vector2 velocity, Vector2 gravity, float drag, float step, Span<Vector2> points)
    {
        var keep = 1f - drag * step;
        var stepVelocity = velocity * step;
        var stepGravity = gravity * (step * step);
        var position = start;
        var length = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            stepVelocity = (stepVelocity + stepGravity) * keep;
            position += stepVelocity;
            length += stepVelocity.Length();
            points[i] = position;
        }

        return length;
    }
}
