using System.Numerics;
using Engine.Physics2D;

/// <summary>
/// Finds the throw that drops cleanly into a basket, with the aim display's own prediction (the held gift's
/// body, the played part's wind and suction, the colliders that would stop it): a quick pass through the
/// forces alone keeps the best few aims, then the first of them that reaches the opening before touching
/// anything, and keeps clear of turning bars, is taken. The autoplayer throws with it and the first level's
/// hint shows its drag. Its buffers are reused, so a search allocates nothing after the first.
/// </summary>
public sealed class ThrowSearch
{
    public const float SEARCH_STEP = 0.025f;
    public const float MINIMUM_DESCENT_DEGREES = 60f;

    /// <summary>The best throws of the quick search (no contacts) that are then traced against the colliders.</summary>
    public const int CANDIDATES = 160;

    /// <summary>Metres a path keeps from the circle a turning bar sweeps.</summary>
    public const float BAR_CLEARANCE = 0.15f;

    /// <summary>How far from the opening's centre (plus the steepness penalty) a traced throw may cross and still be taken.</summary>
    public const float OPENING_TOLERANCE = 0.3f;

    /// <summary>Metres below the opening, and seconds beyond, that a search follows a flight.</summary>
    public const float FALL_MARGIN = 0.5f;
    public const float EXTRA_SECONDS = 0.3f;

    /// <summary>
    /// Throws a search spread over frames tries per frame, through the zones alone (for a part without zones:
    /// each zone costs about as much as the flight itself, so a part with zones tries fewer) and against the
    /// colliders: it takes a few frames, as a player takes a moment to aim, and holds no frame up.
    /// </summary>
    public const int QUICK_THROWS_PER_FRAME = 32;
    public const int TRACED_THROWS_PER_FRAME = 1;

    /// <summary>Room for the turning bars of a busy part, so the first part with one more does not grow the list.</summary>
    public const int EXPECTED_BARS = 8;

    /// <summary>The error given to a throw whose path never drops through the opening's height.</summary>
    private const float NO_CROSSING = float.MaxValue / 2f;

    private readonly Vector2[] candidateAxes = new Vector2[CANDIDATES];
    private readonly float[] candidateErrors = new float[CANDIDATES];
    private readonly List<HingeJoint2D> hinges = new(EXPECTED_BARS);
    private Vector2[] path = [];
    private float wallLeft = float.MinValue;
    private float wallRight = float.MaxValue;
    private GiftThrower? thrower;
    private FlightSetup quick;
    private PhysicsWorld2D? contacts;
    private Vector2 start;
    private Vector2 target;
    private float side;
    private float x;
    private float y;
    private int candidate;
    private Phase phase = Phase.Done;

    private enum Phase
    {
        Quick,
        Traced,
        Done,
    }

    /// <summary>A search is under way: begun and not yet over.</summary>
    public bool Searching => phase != Phase.Done;

    /// <summary>The throw axes the last finished search chose.</summary>
    public Vector2 Result { get; private set; }

    /// <summary>The centre of the basket's opening, where a scoring gift passes going down.</summary>
    public static Vector2 Opening(GiftBasket basket)
    {
        if (basket.triggers.Count > 0)
        {
            return basket.triggers[0].Transform.Position;
        }

        return (basket.container ?? basket.Transform).Position + new Vector2(0, BasketArt.Height * 0.5f);
    }

    /// <summary>The throw axes that score in <paramref name="basket"/> of <paramref name="part"/>, or the best try when none is clean, found at once.</summary>
    public Vector2 Find(ThrowInputDisplay display, GiftThrower thrower, GiftBasket basket, MapPart? part)
    {
        Begin(display, thrower, basket, part);
        while (!Advance(int.MaxValue, int.MaxValue))
        {
        }

        return Result;
    }

    /// <summary>
    /// Starts a search that <see cref="Advance"/> carries on a few throws at a time, as a player takes a
    /// moment to aim: the flight's start, body, zones and the walls are read now, so the throw found is the
    /// one <see cref="Find"/> would find now.
    /// </summary>
    public void Begin(ThrowInputDisplay display, GiftThrower thrower, GiftBasket basket, MapPart? part)
    {
        this.thrower = thrower;
        target = Opening(basket);
        quick = display.SetupFor(0f, 0f, contacts: false);
        contacts = display.SetupFor(0f, 0f, contacts: true).Contacts;
        start = quick.Start;
        var steps = Math.Max(1, (int)MathF.Ceiling(ThrowInputDisplay.MAX_PREDICTION_SECONDS / quick.Step));
        if (path.Length != steps)
        {
            path = new Vector2[steps];
        }

        side = target.X >= start.X ? 1f : -1f;

        // The walls stand at the sides of the view: a free flight that passes them would be stopped there.
        var reach = quick.Reach;
        if (display.World.Rendering.MainCamera is { } camera)
        {
            wallLeft = camera.Transform.Position.X - camera.HalfWidth + reach;
            wallRight = camera.Transform.Position.X + camera.HalfWidth - reach;
        }
        else
        {
            wallLeft = float.MinValue;
            wallRight = float.MaxValue;
        }

        CollectHinges(part);
        for (var i = 0; i < CANDIDATES; i++)
        {
            candidateErrors[i] = float.MaxValue;
        }

        x = 0f;
        y = ThrowInput.MIN_VERTICAL;
        candidate = 0;
        Result = new Vector2(0.3f * side, 0.6f);
        phase = Phase.Quick;
    }

    /// <summary>
    /// Tries at most <paramref name="quickThrows"/> flights through the zones alone (shared out by the number
    /// of zones, one at least) and <paramref name="tracedThrows"/> against the colliders; true once the search
    /// is over and <see cref="Result"/> holds its throw.
    /// </summary>
    public bool Advance(int quickThrows, int tracedThrows)
    {
        var free = Math.Max(1, quickThrows / (1 + (quick.Forces?.ZoneCount ?? 0)));
        if (phase == Phase.Quick)
        {
            AdvanceQuick(free);
            return false;
        }

        if (phase == Phase.Traced)
        {
            AdvanceTraced(free, tracedThrows);
        }

        return phase == Phase.Done;
    }

    /// <summary>Stops a search under way; its throw is not taken.</summary>
    public void Cancel()
    {
        phase = Phase.Done;
        thrower = null;
    }

    // A quick pass through the zones' forces alone keeps the best few throws ...
    private void AdvanceQuick(int budget)
    {
        for (; x <= 1f; x += SEARCH_STEP, y = ThrowInput.MIN_VERTICAL)
        {
            for (; y <= 1f; y += SEARCH_STEP)
            {
                if (budget <= 0)
                {
                    return;
                }

                var axes = new Vector2(x * side, y);
                var power = axes.Length();
                if (power > ThrowInput.MAX_THROW_LENGTH || power <= thrower!.minThrowPower)
                {
                    continue;
                }

                var flight = Launch(axes, withContacts: false);
                var followed = StepsToFallPast(flight, target.Y);
                if (followed == 0)
                {
                    continue;
                }

                budget--;
                var count = FlightPrediction.Trace(flight, path.AsSpan(0, followed), out _);

                // Prefer gentler throws among equally good ones: they bounce less off the rim.
                var error = CrossingError(start, target, count, out _) + power * 0.01f;
                Keep(axes, error);
            }
        }

        SortCandidates();
        phase = Phase.Traced;
    }

    // ... and the first of them, best first, that reaches the opening before touching anything wins.
    private void AdvanceTraced(int freeBudget, int tracedBudget)
    {
        for (; candidate < CANDIDATES; candidate++)
        {
            if (candidateErrors[candidate] >= NO_CROSSING)
            {
                break;
            }

            if (freeBudget <= 0 || tracedBudget <= 0)
            {
                return;
            }

            // The turning bars are checked on the free flight first: it costs no collider queries.
            var axes = candidateAxes[candidate];
            var setup = Launch(axes, withContacts: false);
            var followed = Math.Max(1, StepsToFallPast(setup, target.Y));
            var count = FlightPrediction.Trace(setup, path.AsSpan(0, followed), out _);
            freeBudget--;
            CrossingError(start, target, count, out var freeCrossing);
            if (freeCrossing < 0 || !ClearsBars(freeCrossing, setup.Reach))
            {
                continue;
            }

            setup.Contacts = contacts;
            count = FlightPrediction.Trace(setup, path.AsSpan(0, followed), out _);
            tracedBudget--;
            var error = CrossingError(start, target, count, out var crossingIndex);
            if (crossingIndex >= 0 && error <= OPENING_TOLERANCE)
            {
                Finish(axes);
                return;
            }
        }

        Finish(candidateErrors[0] < NO_CROSSING ? candidateAxes[0] : Result);
    }

    private FlightSetup Launch(Vector2 axes, bool withContacts)
    {
        var flight = quick;
        flight.Velocity = thrower!.GetVelocity(axes.X, axes.Y);
        flight.Contacts = withContacts ? contacts : null;
        return flight;
    }

    private void Finish(Vector2 axes)
    {
        Result = axes;
        phase = Phase.Done;
        thrower = null;
    }

    /// <summary>
    /// Steps enough for the flight to fall past <paramref name="height"/> under gravity alone, with some time
    /// over for the zones' pull (none when it cannot get that high): a search need not follow it further.
    /// </summary>
    private int StepsToFallPast(in FlightSetup flight, float height)
    {
        var gravity = -flight.Gravity.Y;
        var drop = flight.Start.Y - (height - FALL_MARGIN);
        var vertical = flight.Velocity.Y;
        var discriminant = vertical * vertical + 2f * gravity * drop;
        if (!(gravity > 0f) || discriminant < 0f)
        {
            return gravity > 0f ? 0 : path.Length;
        }

        var seconds = (vertical + MathF.Sqrt(discriminant)) / gravity + EXTRA_SECONDS;
        return Math.Clamp((int)MathF.Ceiling(seconds / flight.Step), 1, path.Length);
    }

    private void Keep(Vector2 axes, float error)
    {
        var worst = 0;
        for (var i = 1; i < CANDIDATES; i++)
        {
            if (candidateErrors[i] > candidateErrors[worst])
            {
                worst = i;
            }
        }

        if (error < candidateErrors[worst])
        {
            candidateErrors[worst] = error;
            candidateAxes[worst] = axes;
        }
    }

    private void SortCandidates()
    {
        for (var i = 1; i < CANDIDATES; i++)
        {
            var error = candidateErrors[i];
            var axes = candidateAxes[i];
            var j = i - 1;
            while (j >= 0 && candidateErrors[j] > error)
            {
                candidateErrors[j + 1] = candidateErrors[j];
                candidateAxes[j + 1] = candidateAxes[j];
                j--;
            }

            candidateErrors[j + 1] = error;
            candidateAxes[j + 1] = axes;
        }
    }

    /// <summary>The turning bars of the played part, whose sweep a throw keeps clear of (where they will be is not known).</summary>
    private void CollectHinges(MapPart? part)
    {
        hinges.Clear();
        part?.SceneObject.GetComponentsInChildren(hinges);
    }

    private bool ClearsBars(int count, float reach)
    {
        for (var h = 0; h < hinges.Count; h++)
        {
            var hinge = hinges[h];
            if (!hinge.IsActiveAndEnabled || hinge.GetComponent<BoxCollider2D>() is not { } bar)
            {
                continue;
            }

            var pivot = hinge.Transform.Position;
            var radius = MathF.Max(bar.Size.X, bar.Size.Y) * 0.5f + reach + BAR_CLEARANCE;
            for (var i = 0; i < count; i++)
            {
                if (Vector2.DistanceSquared(path[i], pivot) < radius * radius)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>How far from the opening's centre the path crosses its height on the way down; the index of that point, or -1.</summary>
    private float CrossingError(Vector2 start, Vector2 target, int count, out int crossingIndex)
    {
        var previous = start;
        for (var i = 0; i < count; i++)
        {
            var point = path[i];
            if (point.X < wallLeft || point.X > wallRight)
            {
                break;
            }

            if (point.Y < previous.Y && previous.Y >= target.Y && point.Y <= target.Y)
            {
                var t = (previous.Y - target.Y) / (previous.Y - point.Y);
                var x = previous.X + (point.X - previous.X) * t;

                // A gift that drops in steeply clears the rim; a flat one bounces off it.
                var fall = previous.Y - point.Y;
                var across = MathF.Abs(point.X - previous.X);
                var steepness = MathF.Atan2(fall, across) * (180f / MathF.PI);
                var shallow = MathF.Max(0f, MINIMUM_DESCENT_DEGREES - steepness);
                crossingIndex = i;
                return MathF.Abs(x - target.X) + shallow * 0.05f;
            }

            previous = point;
        }

        crossingIndex = -1;
        return NO_CROSSING;
    }
}
