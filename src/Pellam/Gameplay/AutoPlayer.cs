using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// A built-in player for demos, soak runs and benchmarks: it presses "Play" and "Retry", and for each
/// level searches the throw whose predicted flight drops into the basket's opening, then aims and throws
/// through the same virtual axes and button a drag or the keyboard would use.
/// </summary>
public sealed class AutoPlayer : Component, IFrameUpdate
{
    public const int PredictionSteps = 240;
    public const float SearchStep = 0.025f;
    public const float SettleSeconds = 0.7f;
    public const float MenuSeconds = 0.8f;
    public const float MinimumDescentDegrees = 60f;

    public GameDirector? director;
    public string fireKey = "Fire1";
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    private readonly Vector2[] path = new Vector2[PredictionSteps];
    private float waited;
    private int releaseFrames = -1;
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
            waited += delta;
            if (waited >= MenuSeconds)
            {
                waited = 0;
                director.BeginRun();
            }

            return;
        }

        if (!thrower.Loaded || thrower.Aiming || MapGenerator.Instance?.currentPart?.Basket is not { } basket)
        {
            waited = 0;
            return;
        }

        waited += delta;
        if (waited < SettleSeconds || thrower.throwPoint is not { } throwPoint)
        {
            return;
        }

        aim = Search(thrower, throwPoint.Position, Opening(basket));
        VirtualInputRegistry.SetAxis(horizontalAxisName, aim.X);
        VirtualInputRegistry.SetAxis(verticalAxisName, aim.Y);
        VirtualInputRegistry.SetButtonDown(fireKey);
        releaseFrames = 2;
    }

    /// <summary>The centre of the basket's opening, where a scoring gift passes going down.</summary>
    private static Vector2 Opening(GiftBasket basket)
    {
        if (basket.triggers.Count > 0)
        {
            return basket.triggers[0].Transform.Position;
        }

        return (basket.container ?? basket.Transform).Position + new Vector2(0, BasketArt.Height * 0.5f);
    }

    private Vector2 Search(GiftThrower thrower, Vector2 start, Vector2 target)
    {
        var template = thrower.giftTemplates.Count > 0 ? thrower.giftTemplates[0] : null;
        var body = template?.GetComponent<Rigidbody2D>();
        var gravity = PhysicsWorld2D.Of(World).Gravity * (body?.GravityScale ?? 1f);
        var drag = body?.LinearDrag ?? 0f;
        var step = World.Time.PhysicsStep;
        var best = new Vector2(0.3f, 0.6f);
        var bestError = float.MaxValue;
        var side = target.X >= start.X ? 1f : -1f;
        for (var x = 0f; x <= 1f; x += SearchStep)
        {
            for (var y = ThrowInput.MIN_VERTICAL; y <= 1f; y += SearchStep)
            {
                var axes = new Vector2(x * side, y);
                if (axes.Length() > ThrowInput.MAX_THROW_LENGTH || axes.Length() <= thrower.minThrowPower)
                {
                    continue;
                }

                FlightPrediction.Predict(start, thrower.GetVelocity(axes.X, axes.Y), gravity, drag, step, path);
                var error = CrossingError(start, target);

                // Prefer gentler throws among equally good ones: they bounce less off the rim.
                error += axes.Length() * 0.01f;
                if (error < bestError)
                {
                    bestError = error;
                    best = axes;
                }
            }
        }

        return best;
    }

    /// <summary>How far from the opening's centre the path crosses its height on the way down.</summary>
    private float CrossingError(Vector2 start, Vector2 target)
    {
        var previous = start;
        for (var i = 0; i < path.Length; i++)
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
                return MathF.Abs(x - target.X) + shallow * 0.05f;
            }

            previous = point;
        }

        return float.MaxValue / 2f;
    }
}
