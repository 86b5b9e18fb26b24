using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// The zone forces a thrown gift meets in one map part: the wind boxes and the suction points, read live
/// from their components, so the predicted flight bends the way the physics will bend it. Gathered once per
/// part; asking for the force at a point allocates nothing.
/// </summary>
public sealed class FlightForces
{
    private readonly List<DirectionalForceArea2D> winds = [];
    private readonly List<BoxCollider2D> windBoxes = [];
    private readonly List<SuctionZone> suctions = [];
    private readonly List<CircleCollider2D> suctionCircles = [];
    private readonly List<DirectionalForceArea2D> foundWinds = [];
    private readonly List<SuctionZone> foundSuctions = [];
    private MapPart? gathered;
    private int gatheredLife = -1;

    /// <summary>No zone acts on the flight.</summary>
    public bool IsEmpty => winds.Count == 0 && suctions.Count == 0;

    /// <summary>The zones acting on the flight: each adds about a flight's own cost to every predicted point.</summary>
    public int ZoneCount => winds.Count + suctions.Count;

    /// <summary>Reads the zones of <paramref name="part"/> (none without a part); the same part is read once per use of it.</summary>
    public void Gather(MapPart? part)
    {
        if (part == gathered && (part is null || part.life == gatheredLife))
        {
            return;
        }

        gathered = part;
        gatheredLife = part?.life ?? -1;
        winds.Clear();
        windBoxes.Clear();
        suctions.Clear();
        suctionCircles.Clear();
        if (part is null)
        {
            return;
        }

        foundWinds.Clear();
        foundSuctions.Clear();
        part.SceneObject.GetComponentsInChildren(foundWinds);
        for (var i = 0; i < foundWinds.Count; i++)
        {
            if (foundWinds[i].GetComponent<BoxCollider2D>() is { IsTrigger: true } box)
            {
                winds.Add(foundWinds[i]);
                windBoxes.Add(box);
            }
        }

        part.SceneObject.GetComponentsInChildren(foundSuctions);
        for (var i = 0; i < foundSuctions.Count; i++)
        {
            if (foundSuctions[i].GetComponent<CircleCollider2D>() is { IsTrigger: true } circle)
            {
                suctions.Add(foundSuctions[i]);
                suctionCircles.Add(circle);
            }
        }
    }

    /// <summary>Forgets the gathered part, so the next <see cref="Gather"/> reads it again.</summary>
    public void Reset()
    {
        gathered = null;
        gatheredLife = -1;
        winds.Clear();
        windBoxes.Clear();
        suctions.Clear();
        suctionCircles.Clear();
    }

    /// <summary>
    /// The force (newtons) on a body at <paramref name="position"/> moving at <paramref name="velocity"/> whose
    /// shape reaches <paramref name="reach"/> metres from its centre.
    /// </summary>
    public Vector2 ForceAt(Vector2 position, Vector2 velocity, float reach)
    {
        var force = Vector2.Zero;
        for (var i = 0; i < winds.Count; i++)
        {
            var wind = winds[i];
            if (!wind.IsActiveAndEnabled)
            {
                continue;
            }

            var box = windBoxes[i];
            var centre = box.Transform.TransformPoint(box.Offset);
            var scale = box.Transform.LossyScale;
            var half = new Vector2(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y)) * 0.5f + new Vector2(reach);
            var offset = position - centre;
            if (MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y)
            {
                force += wind.Direction * wind.Magnitude;
            }
        }

        for (var i = 0; i < suctions.Count; i++)
        {
            var suction = suctions[i];
            if (!suction.IsActiveAndEnabled)
            {
                continue;
            }

            var centre = suction.Transform.Position;
            var toCentre = centre - position;
            var distance = toCentre.Length();
            if (distance > suctionCircles[i].Radius + reach || distance <= float.Epsilon)
            {
                continue;
            }

            var pull = Math.Clamp(velocity.Length() / SuctionZone.FullPullSpeed, 0f, 1f);
            force += toCentre / distance * (suction.suction * pull);
        }

        return force;
    }
}
