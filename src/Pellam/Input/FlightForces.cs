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
    /// <summary>Room for the zones of the busiest part, so a part with more zones than the last does not grow the lists in play.</summary>
    public const int EXPECTED_ZONES = 8;

    private readonly List<DirectionalForceArea2D> winds = new(EXPECTED_ZONES);
    private readonly List<BoxCollider2D> windBoxes = new(EXPECTED_ZONES);
    private readonly List<SuctionZone> suctions = new(EXPECTED_ZONES);
    private readonly List<CircleCollider2D> suctionCircles = new(EXPECTED_ZONES);
    private readonly List<DirectionalForceArea2D> foundWinds = new(EXPECTED_ZONES);
    private readonly List<SuctionZone> foundSuctions = new(EXPECTED_ZONES);
    private MapPart? gathered;
    private int gatheredLife = -1;

    // Where each zone stands and how it pushes, read once per traced flight rather than at every step.
    private WindState[] windStates = new WindState[EXPECTED_ZONES];
    private SuctionState[] suctionStates = new SuctionState[EXPECTED_ZONES];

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

        Prepare();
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

    /// <summary>Reads where the zones stand and how they push now; <see cref="ForceAt"/> uses what was read.</summary>
    public void Prepare()
    {
        if (windStates.Length < winds.Count)
        {
            windStates = new WindState[winds.Count];
        }

        if (suctionStates.Length < suctions.Count)
        {
            suctionStates = new SuctionState[suctions.Count];
        }

        for (var i = 0; i < winds.Count; i++)
        {
            var wind = winds[i];
            var box = windBoxes[i];
            var scale = box.Transform.LossyScale;
            windStates[i] = new WindState(
                wind.IsActiveAndEnabled,
                box.Transform.TransformPoint(box.Offset),
                new Vector2(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y)) * 0.5f,
                wind.Direction * wind.Magnitude);
        }

        for (var i = 0; i < suctions.Count; i++)
        {
            var suction = suctions[i];
            suctionStates[i] = new SuctionState(suction.IsActiveAndEnabled, suction.Transform.Position, suctionCircles[i].Radius, suction.suction);
        }
    }

    /// <summary>
    /// The force (newtons) on a body at <paramref name="position"/> moving at <paramref name="velocity"/> whose
    /// shape reaches <paramref name="reach"/> metres from its centre, with the zones as last prepared.
    /// </summary>
    public Vector2 ForceAt(Vector2 position, Vector2 velocity, float reach)
    {
        var force = Vector2.Zero;
        for (var i = 0; i < winds.Count; i++)
        {
            ref readonly var wind = ref windStates[i];
            var offset = position - wind.Centre;
            if (wind.Active && MathF.Abs(offset.X) <= wind.Half.X + reach && MathF.Abs(offset.Y) <= wind.Half.Y + reach)
            {
                force += wind.Force;
            }
        }

        for (var i = 0; i < suctions.Count; i++)
        {
            ref readonly var suction = ref suctionStates[i];
            if (!suction.Active)
            {
                continue;
            }

            var toCentre = suction.Centre - position;
            var distance = toCentre.Length();
            if (distance > suction.Radius + reach || distance <= float.Epsilon)
            {
                continue;
            }

            var pull = Math.Clamp(velocity.Length() / SuctionZone.FullPullSpeed, 0f, 1f);
            force += toCentre / distance * (suction.Strength * pull);
        }

        return force;
    }

    private readonly record struct WindState(bool Active, Vector2 Centre, Vector2 Half, Vector2 Force);

    private readonly record struct SuctionState(bool Active, Vector2 Centre, float Radius, float Strength);
}
