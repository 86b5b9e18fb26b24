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

    /// <summary>The error given to a throw whose path never drops through the opening's height.</summary>
    private const float NO_CROSSING = float.MaxValue / 2f;

    private readonly Vector2[] candidateAxes = new Vector2[CANDIDATES];
    private readonly float[] candidateErrors = new float[CANDIDATES];
    private readonly List<HingeJoint2D> hinges = [];
    private Vector2[] path = [];

    /// <summary>The centre of the basket's opening, where a scoring gift passes going down.</summary>
    public static Vector2 Opening(GiftBasket basket)
    {
        if (basket.triggers.Count > 0)
        {
            return basket.triggers[0].Transform.Position;
        }

        return (basket.container ?? basket.Transform).Position + new Vector2(0, BasketArt.Height * 0.5f);
    }

    /// <summary>The throw axes that score in <paramref name="basket"/> of <paramref name="part"/>, or the best try when none is clean.</summary>
    public Vector2 Find(ThrowInputDisplay display, GiftThrower thrower, GiftBasket basket, MapPart? part)
    {
        var target = Opening(basket);
        var first = display.SetupFor(0f, 0f, contacts: false);
        var start = first.Start;
        var steps = Math.Max(1, (int)MathF.Ceiling(ThrowInputDisplay.MAX_PREDICTION_SECONDS / first.Step));
        if (path.Length != steps)
        {
            path = new Vector2[steps];
        }

        var side = target.X >= start.X ? 1f : -1f;
        CollectHinges(part);
        for (var i = 0; i < CANDIDATES; i++)
        {
            candidateErrors[i] = float.MaxValue;
        }

        // A quick pass through the zones' forces alone keeps the best few throws ...
        for (var x = 0f; x <= 1f; x += SEARCH_STEP)
        {
            for (var y = ThrowInput.MIN_VERTICAL; y <= 1f; y += SEARCH_STEP)
            {
                var axes = new Vector2(x * side, y);
                var power = axes.Length();
                if (power > ThrowInput.MAX_THROW_LENGTH || power <= thrower.minThrowPower)
                {
                    continue;
                }

                var count = FlightPrediction.Trace(display.SetupFor(axes.X, axes.Y, contacts: false), path, out _);

                // Prefer gentler throws among equally good ones: they bounce less off the rim.
                var error = CrossingError(start, target, count, out _) + power * 0.01f;
                Keep(axes, error);
            }
        }

        // ... and the first of them, best first, that reaches the opening before touching anything wins.
        SortCandidates();
        for (var i = 0; i < CANDIDATES; i++)
        {
            if (candidateErrors[i] >= NO_CROSSING)
            {
                break;
            }

            var axes = candidateAxes[i];
            var setup = display.SetupFor(axes.X, axes.Y, contacts: true);
            var count = FlightPrediction.Trace(setup, path, out var contact);
            var error = CrossingError(start, target, count, out var crossingIndex);
            if (crossingIndex >= 0 && error <= OPENING_TOLERANCE && ClearsBars(crossingIndex < 0 ? count : crossingIndex, setup.Reach))
            {
                return axes;
            }
        }

        return candidateErrors[0] < NO_CROSSING ? candidateAxes[0] : new Vector2(0.3f * side, 0.6f);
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
