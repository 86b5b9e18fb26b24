using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// A built-in player for demos, soak runs and benchmarks: it presses "Play" and "Retry", and for each level
/// takes the gift in hand, searches the throw whose predicted flight (the aim display's own prediction, with
/// the part's wind and suction) drops cleanly into the basket's opening, then aims and throws through the
/// same virtual axes and button a drag or the keyboard would use.
/// </summary>
public sealed class AutoPlayer : Component, IFrameUpdate
{
    public const float SearchStep = 0.025f;
    public const float SettleSeconds = 0.7f;
    public const float MenuSeconds = 0.8f;
    public const float MinimumDescentDegrees = 60f;

    /// <summary>The best throws of the quick search (no contacts) that are then traced against the colliders.</summary>
    public const int Candidates = 160;

    /// <summary>Metres a path keeps from the circle a turning bar sweeps.</summary>
    public const float BarClearance = 0.15f;

    /// <summary>How far from the opening's centre (plus the steepness penalty) a traced throw may cross and still be taken.</summary>
    public const float OpeningTolerance = 0.3f;

    /// <summary>Frames a press may take to put the gift in hand before it is let go.</summary>
    public const int HoldFrames = 4;

    /// <summary>The error given to a throw whose path never drops through the opening's height.</summary>
    private const float NoCrossing = float.MaxValue / 2f;

    public GameDirector? director;
    public string fireKey = "Fire1";
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    private Vector2[] path = [];
    private readonly Vector2[] candidateAxes = new Vector2[Candidates];
    private readonly float[] candidateErrors = new float[Candidates];
    private readonly List<HingeJoint2D> hinges = [];
    private readonly List<Tallowick.UI.Popup> popups = [];
    private float popupWaited;
    private float waited;
    private int releaseFrames = -1;
    private int holdingFrames = -1;
    private Vector2 aim;

    /// <summary>Throws made.</summary>
    public int Throws { get; private set; }

    public void OnFrame()
    {
        if (director?.player?.thrower is not { } thrower)
        {
            return;
        }

        var delta = World.Time.UnscaledDeltaTime;
        if (DismissPopups(delta))
        {
            return;
        }

        if (releaseFrames >= 0)
        {
            VirtualInputRegistry.SetAxis(horizontalAxisName, aim.X);
            VirtualInputRegistry.SetAxis(verticalAxisName, aim.Y);
            if (releaseFrames-- == 0)
            {
                VirtualInputRegistry.SetButtonUp(fireKey);
                Throws++;
                waited = 0;
            }

            return;
        }

        if (!director.Playing)
        {
            holdingFrames = -1;
            waited += delta;
            if (waited >= MenuSeconds)
            {
                waited = 0;
                director.BeginRun();
            }

            return;
        }

        if (holdingFrames >= 0)
        {
            // The press is seen a frame later, by the thrower before or after this: wait for the gift in hand,
            // then aim with its own body and the part's zones.
            if (thrower is { Loaded: true, Aiming: true } && MapGenerator.Instance?.currentPart?.Basket is { } held && director.player.throwDisplay is { } display)
            {
                holdingFrames = -1;
                aim = Search(display, thrower, held);
                releaseFrames = 2;
            }
            else if (++holdingFrames > HoldFrames)
            {
                holdingFrames = -1;
                VirtualInputRegistry.SetButtonUp(fireKey);
            }

            return;
        }

        if (!thrower.Loaded || thrower.Aiming || director.Paused || MapGenerator.Instance?.currentPart?.Basket is null)
        {
            waited = 0;
            return;
        }

        waited += delta;
        if (waited < SettleSeconds)
        {
            return;
        }

        VirtualInputRegistry.SetAxis(horizontalAxisName, 0f);
        VirtualInputRegistry.SetAxis(verticalAxisName, ThrowInput.MIN_VERTICAL);
        VirtualInputRegistry.SetButtonDown(fireKey);
        holdingFrames = 0;
    }

    /// <summary>Answers a popup that stands in the way ("Later" to the rate request and the like) once it has been up a moment.</summary>
    private bool DismissPopups(float delta)
    {
        if (Tallowick.Control.UserInput.InputController.InputEnabled)
        {
            popupWaited = 0f;
            return false;
        }

        popupWaited += delta;
        if (popupWaited < MenuSeconds)
        {
            return true;
        }

        popupWaited = 0f;
        World.FindObjectsOfType(popups);
        for (var i = 0; i < popups.Count; i++)
        {
            if (popups[i] is { IsShowing: true } popup)
            {
                (popup.cancelButton ?? popup.confirmButton)?.Press();
            }
        }

        return true;
    }

    /// <summary>The centre of the basket's opening, where a scoring gift passes going down.</summary>
    public static Vector2 Opening(GiftBasket basket)
    {
        if (basket.triggers.Count > 0)
        {
            return basket.triggers[0].Transform.Position;
        }

        return (basket.container ?? basket.Transform).Position + new Vector2(0, BasketArt.Height * 0.5f);
    }

    private Vector2 Search(ThrowInputDisplay display, GiftThrower thrower, GiftBasket basket)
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
        CollectHinges();
        for (var i = 0; i < Candidates; i++)
        {
            candidateErrors[i] = float.MaxValue;
        }

        // A quick pass through the zones' forces alone keeps the best few throws ...
        for (var x = 0f; x <= 1f; x += SearchStep)
        {
            for (var y = ThrowInput.MIN_VERTICAL; y <= 1f; y += SearchStep)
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
        for (var i = 0; i < Candidates; i++)
        {
            if (candidateErrors[i] >= NoCrossing)
            {
                break;
            }

            var axes = candidateAxes[i];
            var setup = display.SetupFor(axes.X, axes.Y, contacts: true);
            var count = FlightPrediction.Trace(setup, path, out var contact);
            var error = CrossingError(start, target, count, out var crossingIndex);
            if (crossingIndex >= 0 && error <= OpeningTolerance && ClearsBars(crossingIndex < 0 ? count : crossingIndex, setup.Reach))
            {
                return axes;
            }
        }

        return candidateErrors[0] < NoCrossing ? candidateAxes[0] : new Vector2(0.3f * side, 0.6f);
    }

    private void Keep(Vector2 axes, float error)
    {
        var worst = 0;
        for (var i = 1; i < Candidates; i++)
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
        for (var i = 1; i < Candidates; i++)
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
    private void CollectHinges()
    {
        hinges.Clear();
        MapGenerator.Instance?.currentPart?.SceneObject.GetComponentsInChildren(hinges);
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
            var radius = MathF.Max(bar.Size.X, bar.Size.Y) * 0.5f + reach + BarClearance;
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
                var shallow = MathF.Max(0f, MinimumDescentDegrees - steepness);
                crossingIndex = i;
                return MathF.Abs(x - target.X) + shallow * 0.05f;
            }

            previous = point;
        }

        crossingIndex = -1;
        return NoCrossing;
    }
}
